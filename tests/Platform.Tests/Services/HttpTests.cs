/*
 * Tests Http requests against a LoopbackServer on real sockets and, in the last test, against a
 * scripted port that answers over a set number of frames. A test starts an operation, runs frames
 * until it is done, and then checks the result, the status code and the files left on disk.
 * Requests refused before they reach the network need a single frame and must leave the server's
 * request count at zero. Another test checks how addresses are shortened for logging.
 */
using Platform.Services;
using Platform.UI;

namespace Platform.Tests.Services;

public sealed class HttpTests : ServiceTest
{
    private readonly LoopbackServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_file_download_writes_the_whole_answer_and_reports_code_and_bytes()
    {
        server.Route("/data.txt", 200, "hello");
        string path = Path.Combine(DataPath, "data.txt");

        HttpOperation op = Http.GetFile(server.Url("/data.txt"), path);
        FramesUntil(() => op.IsDone);

        Assert.Equal(HttpResult.Success, op.Result);
        Assert.Equal(200, op.ResponseCode);
        Assert.Equal(5ul, op.DownloadedBytes);
        Assert.Equal(1f, op.DownloadProgress);
        Assert.Equal("hello", File.ReadAllText(path));
        // The pattern also matches longer names that begin with data.txt, so a partial download
        // left beside the target would be caught.
        Assert.Single(Directory.GetFiles(DataPath, "data.txt*"));
    }

    [Fact]
    public void A_failed_file_download_leaves_the_good_file_as_it_was()
    {
        server.Route("/data.txt", 500, "error page");
        string path = Path.Combine(DataPath, "data.txt");
        // The earlier content must outlive the failure, and the body of the 500 answer must not
        // replace it.
        File.WriteAllText(path, "good");

        HttpOperation op = Http.GetFile(server.Url("/data.txt"), path);
        FramesUntil(() => op.IsDone);

        Assert.Equal(HttpResult.ProtocolError, op.Result);
        Assert.Equal(500, op.ResponseCode);
        Assert.Equal("good", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(DataPath, "data.txt*"));
    }

    [Fact]
    public void A_download_that_cannot_be_written_fails_with_the_reason_and_leaves_nothing_behind()
    {
        server.Route("/data.txt", 200, "hello");
        // "plain" is a file, so no path beneath it can be created. This makes the write fail
        // although the transfer itself works.
        File.WriteAllText(Path.Combine(DataPath, "plain"), "x");
        string path = Path.Combine(DataPath, "plain", "data.txt");

        HttpOperation op = Http.GetFile(server.Url("/data.txt"), path);
        FramesUntil(() => op.IsDone);

        Assert.Equal(HttpResult.DataProcessingError, op.Result);
        Assert.Contains("Could not write", op.Error);
        Assert.Equal(new[] { Path.Combine(DataPath, "plain") }, Directory.GetFiles(DataPath, "plain*"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_answer_over_the_limit_fails_without_writing_whether_or_not_its_length_is_announced(bool hideLength)
    {
        // The body is three times the limit of 100,000 bytes. With its length hidden, the excess
        // can be noticed only by counting the bytes as they arrive.
        server.Route("/big.bin", 200, new byte[300_000], hideLength);
        string path = Path.Combine(DataPath, "big.bin");

        HttpOperation op = Http.GetFile(server.Url("/big.bin"), path, maxBytes: 100_000);
        FramesUntil(() => op.IsDone);

        Assert.Equal(HttpResult.DataProcessingError, op.Result);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Text that is no absolute address or has no host is malformed; a well-formed address of
    /// another scheme is unsupported. On Unix, .NET parses a rooted path such as /etc/passwd as an
    /// absolute file address, yet malformed is expected for it too.
    /// </summary>
    [Theory]
    [InlineData("not an address", Http.MalformedAddress)]
    [InlineData("/etc/passwd", Http.MalformedAddress)]
    [InlineData("ftp://127.0.0.1/file", Http.UnsupportedScheme)]
    [InlineData("file:///etc/passwd", Http.UnsupportedScheme)]
    [InlineData("http://", Http.MalformedAddress)]
    public void A_refused_address_fails_without_any_request(string url, string error)
    {
        HttpOperation op = Http.GetBytes(url);
        Runtime.Frame(Dt);

        Assert.True(op.IsDone);
        Assert.Equal(HttpResult.ConnectionError, op.Result);
        Assert.Equal(error, op.Error);
        Assert.Equal(0, server.RequestCount);
    }

    [Fact]
    public void Offline_every_request_fails_as_a_network_error_without_reaching_the_server()
    {
        ServiceSettings.Set(ServiceSettings.Offline, true);
        // The route exists, so the failure can come from the Offline setting alone.
        server.Route("/a", 200, "a");

        HttpOperation op = Http.GetBytes(server.Url("/a"));
        Runtime.Frame(Dt);

        Assert.Equal(HttpResult.ConnectionError, op.Result);
        Assert.Equal(0, server.RequestCount);
    }

    [Fact]
    public void An_unreachable_host_is_a_network_error_with_code_zero()
    {
        int port;
        // The probe is opened just to learn a free port. Once it is disposed nothing listens
        // there, and the connection fails.
        using (var probe = new LoopbackServer())
        {
            port = probe.Port;
        }

        HttpOperation op = Http.GetBytes("http://127.0.0.1:" + port + "/gone");
        FramesUntil(() => op.IsDone);

        Assert.Equal(HttpResult.ConnectionError, op.Result);
        // No HTTP answer arrived, so there is no status to report and the code is 0.
        Assert.Equal(0, op.ResponseCode);
    }

    [Fact]
    public void Textures_and_clips_are_decoded_from_their_answers()
    {
        var picture = new Texture2D(3, 2);
        // The red pixel sits in a corner of the 3 by 2 picture, so a flip along either axis in
        // decoding would move it away.
        picture.SetPixel(2, 1, new Color(1f, 0f, 0f, 1f));
        server.Route("/p.png", 200, PngCodec.Encode(picture));
        // Four interleaved samples over two channels make two frames.
        server.Route("/s.wav", 200, WavCodec.Encode(new[] { 0f, 0.5f, -0.5f, 0f }, 2, 8000));
        // Sent with status 200, so the failure must come from decoding and be reported as
        // DataProcessingError, not ProtocolError.
        server.Route("/junk.png", 200, "not a picture");

        HttpOperation texture = Http.GetTexture(server.Url("/p.png"));
        HttpOperation clip = Http.GetAudioClip(server.Url("/s.wav"), AudioFormat.Wav, stream: true, decompress: false);
        HttpOperation junk = Http.GetTexture(server.Url("/junk.png"));
        FramesUntil(() => texture.IsDone && clip.IsDone && junk.IsDone);

        Assert.Equal(3, texture.Texture!.Width);
        Assert.Equal(new Color32(255, 0, 0, 255), texture.Texture.GetPixel32(2, 1));
        Assert.Equal(2, clip.AudioClip!.Channels);
        Assert.Equal(2, clip.AudioClip.Frames);
        Assert.Equal(HttpResult.DataProcessingError, junk.Result);
    }

    /// <summary>
    /// Text that is not an address still loses everything from its question mark on, so a key in it
    /// is not logged.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/a/b.png?token=secret#frag", "https://cdn.example.com/a/b.png")]
    [InlineData("https://user:pw@cdn.example.com/x", "https://cdn.example.com/x")]
    [InlineData("no address?key=1", "no address")]
    public void A_logged_address_has_no_query_or_credentials(string url, string logged) => Assert.Equal(logged, Http.Redact(url));

    [Fact]
    public void The_scripted_port_answers_over_frames_with_progress_and_a_withheld_answer_never_ends()
    {
        ScriptedHttpPort port = UseScriptedPort();
        // Spread over 4 frames, the 100 bytes arrive 25 at a time, which gives progress of 0.25,
        // 0.5, 0.75 and 1. The two extra frames show that it then stays at 1.
        port.Reply("http://x/a", 200, new byte[100], frames: 4).Withhold("http://x/b");

        HttpOperation a = Http.GetBytes("http://x/a");
        HttpOperation b = Http.GetBytes("http://x/b");
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Runtime.Frame(Dt);
            seen.Add(a.DownloadProgress);
        }

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f, 1f }, seen);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        // A withheld request is still recorded, in the order of the calls.
        Assert.Equal(new[] { "http://x/a", "http://x/b" }, port.Requests);
    }
}
