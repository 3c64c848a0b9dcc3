/*
 * Checks how ResourcesDownloader fetches pictures and audio clips, with a ScriptedHttpPort
 * answering in place of the network. Picture requests go through a queue keyed by address, which
 * lets later callers wait on a running download, and through a cache limited by total bytes. Audio
 * requests are retried with growing pauses instead. Tests script the replies, make the calls, step
 * frames or advance the clock, and then compare callbacks, request counts and the downloader's
 * static state.
 */
using Platform;
using Platform.Audio;
using Platform.Services;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace Game.Tests.Storage;

public sealed class ResourcesDownloaderTests : GameTest
{
    private const float Dt = 1f / 60f;
    private readonly ScriptedHttpPort port = new();

    /// <summary>
    /// Http.Port is static, while xUnit builds a new instance of the class for each test, so every
    /// test starts with a port that has no scripted replies or recorded requests.
    /// </summary>
    public ResourcesDownloaderTests() => Http.Port = port;

    /// <summary>A PNG of 2 x 2 padded to <paramref name="size"/> bytes, so the download counts that many.</summary>
    private static byte[] Picture(int size = 0)
    {
        // The padding is zero bytes after the end of the PNG data, which the decoder is expected
        // to ignore. A size below the encoded length has no effect, so Picture() returns the bare
        // PNG.
        byte[] png = PngCodec.Encode(new Texture2D(2, 2));
        var padded = new byte[Math.Max(size, png.Length)];
        png.CopyTo(padded, 0);
        return padded;
    }

    [Fact]
    public void Two_requests_for_one_address_share_one_download_and_both_get_the_sprite()
    {
        // Three frames in flight keep the first download running while the second request arrives;
        // an instant answer would test the cache instead.
        port.Reply("http://x/a.png", 200, Picture(), frames: 3);
        Sprite? first = null, second = null;

        ResourcesDownloader.LoadImage("http://x/a.png", s => first = s, null, null);
        ResourcesDownloader.LoadImage("http://x/a.png", s => second = s, null, null);
        Runtime.Frames(5, Dt);

        Assert.Single(port.Requests);
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(Vector2Zero, first!.Pivot);
        Assert.Empty(ResourcesDownloader.downloadQueue);
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;

    /// <summary>
    /// The first load, made with null callbacks, only fills the cache. No frame is stepped after
    /// the second one, so its sprite must be delivered inside the call.
    /// </summary>
    [Fact]
    public void A_cached_address_is_answered_in_the_same_call_without_a_request()
    {
        port.Reply("http://x/a.png", 200, Picture());
        ResourcesDownloader.LoadImage("http://x/a.png", null, null, null);
        Runtime.Frames(3, Dt);

        Sprite? got = null;
        ResourcesDownloader.LoadImage("http://x/a.png", s => got = s, null, null);

        Assert.NotNull(got);
        Assert.Single(port.Requests);
        Assert.Empty(ResourcesDownloader.downloadQueue);
    }

    [Fact]
    public void Bypassing_the_cache_downloads_again_counts_nothing_and_hands_its_sprite_to_the_waiters()
    {
        // The single scripted reply serves both downloads, so a changed sprite can only come from
        // a fresh decode, not from different data.
        port.Reply("http://x/a.png", 200, Picture(500));
        ResourcesDownloader.LoadImage("http://x/a.png", null, null, null);
        Runtime.Frames(3, Dt);
        Sprite cached = ResourcesDownloader.ImageCached["http://x/a.png"].data!;
        ulong total = ResourcesDownloader.currentImageCachedSize;

        Sprite? fresh = null, waiter = null;
        ResourcesDownloader.LoadImage("http://x/a.png", s => fresh = s, null, null, ignoreCache: true);
        // This caller does not bypass the cache, yet it must receive the fresh sprite: a download
        // running for the address takes precedence over the cached entry.
        ResourcesDownloader.LoadImage("http://x/a.png", s => waiter = s, null, null);
        Runtime.Frames(3, Dt);

        Assert.Equal(2, port.Requests.Count);
        Assert.NotSame(cached, fresh);
        Assert.Same(fresh, waiter);
        // The bypassing download neither replaces the cached sprite nor adds its bytes to the
        // total, so the eviction budget does not drift.
        Assert.Same(cached, ResourcesDownloader.ImageCached["http://x/a.png"].data);
        Assert.Equal(total, ResourcesDownloader.currentImageCachedSize);
    }

    /// <summary>
    /// The first two pictures fit together at 8,000,000 bytes. The third would bring the total to
    /// 11,000,000, so picture 0 is dropped and 4,000,000 + 3,000,000 = 7,000,000 bytes remain.
    /// </summary>
    [Fact]
    public void The_oldest_pictures_are_evicted_before_a_new_one_that_fills_the_budget_is_stored()
    {
        var start = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        int[] sizes = { 4_000_000, 4_000_000, 3_000_000 };
        for (int i = 0; i < sizes.Length; i++)
        {
            // Each picture is stored a minute after the previous one, which makes the order of age
            // unambiguous.
            Clock.SetUtcNow(start.AddMinutes(i));
            port.Reply("http://x/" + i, 200, Picture(sizes[i]));
            ResourcesDownloader.LoadImage("http://x/" + i, null, null, null);
            Runtime.Frames(2, Dt);
        }

        Assert.Equal(7_000_000ul, ResourcesDownloader.currentImageCachedSize);
        Assert.False(ResourcesDownloader.ImageCached.ContainsKey("http://x/0"));
        Assert.True(ResourcesDownloader.ImageCached.ContainsKey("http://x/1"));
        Assert.True(ResourcesDownloader.ImageCached.ContainsKey("http://x/2"));
    }

    /// <summary>
    /// In the 404 case nothing is scripted, because the port answers an unknown address with 404.
    /// The network case has no HTTP status at all, so its callback receives 0.
    /// </summary>
    [Theory]
    [InlineData(false, 404, "server")]
    [InlineData(true, 0, "internet")]
    public void A_failed_picture_tells_the_requester_and_every_waiter_and_logs_the_address_without_its_query(bool network, long code, string kind)
    {
        const string url = "http://x/a.png?sig=secret";
        if (network)
        {
            port.FailNetwork(url);
        }

        using var log = LogCapture.Install();
        var heard = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            ResourcesDownloader.LoadImage(url, _ => heard.Add("sprite"), c => heard.Add("server " + c), c => heard.Add("internet " + c));
        }

        Runtime.Frames(3, Dt);

        // Two entries of the same kind mean that the requester and the waiter were each told once,
        // through the matching callback.
        Assert.Equal(new[] { kind + " " + code, kind + " " + code }, heard);
        Assert.True(log.Contains(LogType.Log, "<color=red>Download error: http://x/a.png: "));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("secret", StringComparison.Ordinal));
        Assert.Empty(ResourcesDownloader.downloadQueue);
    }

    /// <summary>
    /// The steps bracket each pause. After the first failure 0.9 s is too short and 1.1 s is
    /// enough; after the second, 1.8 s is too short and 2.1 s is enough.
    /// </summary>
    [Fact]
    public void Audio_attempts_pause_one_second_doubling_to_thirty_and_give_no_clip_after_two_hundred()
    {
        port.FailNetwork("http://x/s.wav");
        // Starts as a real clip, so a null at the end can only have come from the callback.
        AudioClip? clip = new AudioClip("placeholder", new float[1]);
        bool done = false;
        using var log = LogCapture.Install();

        ResourcesDownloader.GETAudioClip("http://x/s.wav", c => { clip = c; done = true; }, AudioFormat.Wav);
        Runtime.Frames(2, Dt);
        Assert.Single(port.Requests);
        Runtime.Advance(0.9f);
        Assert.Single(port.Requests);
        Runtime.Advance(0.2f);
        Assert.Equal(2, port.Requests.Count);
        Runtime.Advance(1.8f);
        Assert.Equal(2, port.Requests.Count);
        Runtime.Advance(0.3f);
        Assert.Equal(3, port.Requests.Count);

        // 6000 seconds is 200 pauses at the longest length, enough for every remaining attempt.
        // The coarse 0.25 s step keeps the number of frames down.
        Runtime.Advance(200 * 30f, 0.25f);

        Assert.True(done);
        Assert.Null(clip);
        Assert.Equal(ResourcesDownloader.AudioAttemptLimit, port.Requests.Count);
        Assert.True(log.ContainsExactly(LogType.Warning, "Try to download clip over 200 times"));
    }

    /// <summary>
    /// The first reply has status 200 but a body that does not decode as audio. It must lead to the
    /// same one second pause as a network failure, after which the second reply supplies a clip
    /// named after its address.
    /// </summary>
    [Fact]
    public void An_audio_answer_without_a_clip_counts_as_a_failed_attempt()
    {
        port.Reply("http://x/s.wav", 200, "not a sound");
        port.Reply("http://x/s.wav", 200, WavCodec.Encode(new[] { 0.1f, 0.2f }, 1, 8000));
        AudioClip? clip = null;

        ResourcesDownloader.GETAudioClip("http://x/s.wav", c => clip = c, AudioFormat.Wav);
        Runtime.Advance(1.5f);

        Assert.Equal(2, port.Requests.Count);
        Assert.Equal("http://x/s.wav", clip!.Name);
    }

    /// <summary>
    /// Both bodies are one byte over 16 MiB. The clip ends with a null result, while the picture
    /// uses the internet callback with 200, the status the server did send.
    /// </summary>
    [Fact]
    public void An_oversized_clip_or_picture_ends_through_its_own_failure_path_without_retry()
    {
        port.Reply("http://x/s.wav", 200, new byte[16 * 1024 * 1024 + 1]);
        port.Reply("http://x/p.png", 200, Picture(16 * 1024 * 1024 + 1));
        bool clipDone = false;
        long? internet = null;

        ResourcesDownloader.GETAudioClip("http://x/s.wav", c => clipDone = c == null, AudioFormat.Wav);
        ResourcesDownloader.LoadImage("http://x/p.png", _ => { }, null, c => internet = c);
        // Five seconds would cover retries at about 1 and 3 seconds, so a request count of one
        // shows that none was made.
        Runtime.Advance(5f);

        Assert.True(clipDone);
        Assert.Equal(1, port.RequestCount("http://x/s.wav"));
        Assert.Equal(200, internet);
        Assert.Empty(ResourcesDownloader.ImageCached);
    }
}
