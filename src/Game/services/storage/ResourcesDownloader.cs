/*
 * Runs three kinds of download as routines on the singleton and reports through callbacks. An
 * image request either joins a running download of the same address in downloadQueue or starts
 * DownloadImage, which answers from ImageCached or the network, then serves its requester and the
 * waiters. ImageCached and currentImageCachedSize change together: the counter follows the summed
 * textureSize of the entries. Audio is retried until a clip arrives, the answer proves oversized
 * or the attempts run out, while text goes straight to a checked path in the data folder.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.Services;
using Platform.UI;

namespace Tavik.AdvancedSystem;

/// <summary>
/// Downloads images (into sprites kept in a size-bounded memory cache), audio clips (retried with growing pauses) and
/// text files (into the data folder) for screens with remote content. Every download runs as a routine on this object.
/// </summary>
public class ResourcesDownloader : Singleton<ResourcesDownloader>
{
    /// <summary>
    /// Counted in downloaded bytes, not in the memory of the decoded texture. Reaching this value
    /// already triggers eviction.
    /// </summary>
    public const ulong maxImageCachedSize = 10_000_000;
    public const ulong MinEvictedSize = 1_000_000;
    /// <summary>
    /// Counts the first attempt too, so there are at most 199 pauses.
    /// </summary>
    public const int AudioAttemptLimit = 200;
    public const float FirstAudioPause = 1f;
    /// <summary>
    /// Pauses run 1, 2, 4, 8, 16 and then 30 seconds each. With 199 pauses that is 31 + 194 × 30 =
    /// 5851 seconds of waiting at most, besides the requests themselves.
    /// </summary>
    public const float LongestAudioPause = 30f;
    public const string DefaultAvatarResource = "DefaultAvatar";

    /// <summary>One cached download.</summary>
    public class RemoteData<T>
    {
        public string url = "";
        public T? data;
        public ulong textureSize;
        /// <summary>
        /// Set when the download is stored and not renewed by a cache hit, so eviction goes by age,
        /// not by last use.
        /// </summary>
        public DateTime created;
    }

    /// <summary>A running image download and the requests waiting for it.</summary>
    public sealed class ImageDownload
    {
        /// <summary>
        /// Holds only the requests that joined later; the first requester's callbacks travel as
        /// arguments of DownloadImage.
        /// </summary>
        internal readonly List<(Action<Sprite>? Done, Action<long>? Server, Action<long>? Internet)> waiters = new();

        /// <summary>
        /// Stays null when the download ends within its first step, as a cache hit does.
        /// </summary>
        public Routine? routine;

        public int WaiterCount => waiters.Count;
    }

    public static ulong currentImageCachedSize;
    public static Dictionary<string, RemoteData<Sprite>> ImageCached = new(StringComparer.Ordinal);
    public static Dictionary<string, ImageDownload> downloadQueue = new(StringComparer.Ordinal);

    private static readonly char[] Separators = ['/', '\\'];
    private static Sprite? def_avatar;

    static ResourcesDownloader() => Runtime.AfterReset += () =>
    {
        currentImageCachedSize = 0;
        ImageCached.Clear();
        downloadQueue.Clear();
        def_avatar = null;
    };

    /// <summary>
    /// A failed load leaves the field null, so the next read tries again.
    /// </summary>
    public static Sprite? DefaultAvatar => def_avatar ??= Resources.Load<Sprite>(DefaultAvatarResource);

    public static void LoadImage(string url, Action<Sprite>? callback, Action<long>? errorServer, Action<long>? errorInternet, bool ignoreCache = false)
    {
        // Null cannot be a dictionary key, so it becomes an empty address before the lookup.
        url ??= "";
        if (downloadQueue.TryGetValue(url, out ImageDownload? running))
        {
            // Joins the running download instead of sending a second request; HandOver answers it
            // when that download ends.
            running.waiters.Add((callback, errorServer, errorInternet));
            return;
        }

        // Recorded before the routine starts: it may end in its first step, and its end removes the record.
        var record = new ImageDownload();
        downloadQueue[url] = record;
        Routine? r = Instance.StartRoutine(DownloadImage(url, record, callback, errorServer, errorInternet, ignoreCache));
        // A routine that is already done has removed its own record. If none was started, nothing
        // else would remove it, and later requests for this address would wait without end, so it
        // is taken out here.
        if (r != null && !r.IsDone)
        {
            record.routine = r;
        }
        else if (r == null && downloadQueue.TryGetValue(url, out ImageDownload? same) && ReferenceEquals(same, record))
        {
            downloadQueue.Remove(url);
        }
    }

    public static void GETAudioClip(string url, Action<AudioClip?>? DoneCallback, AudioFormat audioType) =>
        Instance.StartRoutine(DownloadAudio(url ?? "", DoneCallback, audioType));

    /// <summary>
    /// On success the callback receives the full path of the written file, not its text.
    /// </summary>
    public static void LoadText(string fileName, string url, Action<string>? callback, Action<long>? downloadFail)
    {
        if (!TryTextPath(fileName, out string path))
        {
            Log.Warning("Refused to download into the file name \"" + fileName + "\"");
            // There was no request, hence no response code; 0 stands in its place.
            downloadFail?.Invoke(0);
            return;
        }

        Instance.StartRoutine(DownloadText(path, url ?? "", callback, downloadFail));
    }

    /// <summary>Nothing to load by index here: neither callback is called.</summary>
    public static void LoadAvatar(int index, Action<Sprite>? onSuccess, Action? onFail)
    {
    }

    /// <summary>Drops the oldest images until at least a megabyte is freed, or the cache is empty.</summary>
    public static void RemoveCachedImage()
    {
        // Sorts a copy, oldest first, because the dictionary gives no order by age and is changed
        // in the loop.
        var entries = new List<RemoteData<Sprite>>(ImageCached.Values);
        entries.Sort((a, b) => a.created.CompareTo(b.created));
        ulong removed = 0;
        foreach (RemoteData<Sprite> e in entries)
        {
            ImageCached.Remove(e.url);
            removed += e.textureSize;
            // With sizes 400,000, 700,000 and 300,000 from oldest to newest, the loop stops at
            // 1,100,000 and keeps the third.
            if (removed >= MinEvictedSize)
            {
                break;
            }
        }

        // The counter is unsigned, so a plain subtraction of a larger amount would wrap round to a
        // huge number and trigger eviction again and again.
        currentImageCachedSize = removed >= currentImageCachedSize ? 0 : currentImageCachedSize - removed;

        // The dropped sprites are unreferenced now; the runtime reclaims them, there is nothing to unload by hand.
    }

    public static Sprite? ConvertTexture2DToSprite(Texture2D? texture)
    {
        // A missing or empty texture yields the default avatar, which the image download then
        // treats as its result.
        if (texture == null || texture.Width <= 0 || texture.Height <= 0)
        {
            return DefaultAvatar;
        }

        return Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), Vector2.Zero);
    }

    /// <summary>The full path of a text download; false for a name that is not one plain file name or that leaves the data folder.</summary>
    internal static bool TryTextPath(string? fileName, out string path)
    {
        path = "";
        // Both separators are refused on every system, since the platform's own list of invalid
        // characters need not hold the backslash. Two dots are refused anywhere, so "a..b" fails
        // too.
        if (string.IsNullOrWhiteSpace(fileName) || fileName.IndexOfAny(Separators) >= 0 || fileName.Contains("..", StringComparison.Ordinal)
            || Path.IsPathRooted(fileName) || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return false;
        }

        try
        {
            string folder = Path.GetFullPath(Application.PersistentDataPath);
            string full = Path.GetFullPath(Path.Combine(folder, fileName + ".txt"));
            // The folder is compared with a closing separator, so that "/data/app2/x.txt" does not
            // pass as lying in "/data/app". The name "notes" gives "/data/app/notes.txt" there.
            if (!full.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                return false;
            }

            path = full;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static IEnumerator DownloadImage(string url, ImageDownload record, Action<Sprite>? callback, Action<long>? errorServer, Action<long>? errorInternet, bool ignoreCache)
    {
        // The finally block takes the record out of the queue on success, on error and on an early
        // break alike, so the address can be requested again.
        try
        {
            if (!ignoreCache && ImageCached.TryGetValue(url, out RemoteData<Sprite>? hit))
            {
                callback?.Invoke(hit.data!);
                // The download may have been joined before this step ran, so waiters are served on
                // a cache hit too.
                HandOver(record, hit.data, HttpResult.Success, 0);
                yield break;
            }

            HttpOperation request = Http.GetTexture(url);
            yield return request;
            if (request.Failed)
            {
                Log.Info("<color=red>Download error: " + Http.Redact(url) + ": " + request.Error + "</color>");
                Report(request.Result, request.ResponseCode, errorServer, errorInternet);
                HandOver(record, null, request.Result, request.ResponseCode);
                request.Release();
                yield break;
            }

            // Size and texture are read before the request is released.
            ulong bytes = request.DownloadedBytes;
            Sprite? sprite = ConvertTexture2DToSprite(request.Texture);
            request.Release();
            if (!ignoreCache)
            {
                // The budget is checked before the new entry goes in, so eviction only drops older pictures.
                currentImageCachedSize += bytes;
                // The new bytes are already counted here. From 9,800,000 a picture of 400,000
                // gives 10,200,000; evicting 1,200,000 leaves 9,000,000, with the new picture
                // included.
                if (currentImageCachedSize >= maxImageCachedSize)
                {
                    RemoveCachedImage();
                }

                // An entry still under this address is about to be overwritten, so its size leaves
                // the counter; Math.Min keeps the unsigned value from going below 0.
                if (ImageCached.TryGetValue(url, out RemoteData<Sprite>? replaced))
                {
                    currentImageCachedSize -= Math.Min(currentImageCachedSize, replaced.textureSize);
                }

                ImageCached[url] = new RemoteData<Sprite> { url = url, data = sprite, textureSize = bytes, created = Clock.Now };
            }

            if (sprite != null)
            {
                callback?.Invoke(sprite);
            }

            HandOver(record, sprite, HttpResult.Success, 0);
        }
        finally
        {
            // A reset may have cleared the queue and a newer download taken this address; the
            // reference check leaves that newer record alone.
            if (downloadQueue.TryGetValue(url, out ImageDownload? mine) && ReferenceEquals(mine, record))
            {
                downloadQueue.Remove(url);
            }
        }
    }

    // The waiters hear what the download came to: its sprite (cached or not), or the same error as the requester.
    private static void HandOver(ImageDownload record, Sprite? sprite, HttpResult result, long code)
    {
        foreach ((Action<Sprite>? done, Action<long>? server, Action<long>? internet) in record.waiters)
        {
            if (result != HttpResult.Success)
            {
                Report(result, code, server, internet);
            }
            else if (sprite != null)
            {
                done?.Invoke(sprite);
            }
        }

        record.waiters.Clear();
    }

    /// <summary>
    /// Only an answer with an error status counts as a server error; other failures, such as no
    /// connection, go to the internet callback.
    /// </summary>
    private static void Report(HttpResult result, long code, Action<long>? errorServer, Action<long>? errorInternet)
    {
        if (result == HttpResult.ProtocolError)
        {
            errorServer?.Invoke(code);
        }
        else
        {
            errorInternet?.Invoke(code);
        }
    }

    /// <summary>
    /// Calls done once at the end of the run, with the clip, or with null after an oversized answer
    /// or the last failed attempt.
    /// </summary>
    private static IEnumerator DownloadAudio(string url, Action<AudioClip?>? done, AudioFormat audioType)
    {
        float pause = FirstAudioPause;
        for (int attempt = 1; attempt <= AudioAttemptLimit; attempt++)
        {
            HttpOperation request = Http.GetAudioClip(url, audioType, stream: true, decompress: true);
            yield return request;
            if (request.ExceededLimit)
            {
                // Asking again brings the same oversized answer.
                Log.Warning("ERROR: " + request.Error);
                request.Release();
                done?.Invoke(null);
                yield break;
            }

            // A request that succeeds without a clip counts as a failed attempt and is retried.
            if (!request.Failed && request.AudioClip != null)
            {
                AudioClip clip = request.AudioClip;
                clip.Name = url;
                request.Release();
                done?.Invoke(clip);
                yield break;
            }

            Log.Warning("ERROR: " + (request.Failed ? request.Error : "The answer holds no clip"));
            request.Release();
            // No pause follows the last attempt, as nothing comes after it.
            if (attempt < AudioAttemptLimit)
            {
                yield return Wait.RealSeconds(pause);
                pause = MathF.Min(pause * 2f, LongestAudioPause);
            }
        }

        Log.Warning("Try to download clip over " + AudioAttemptLimit + " times");
        done?.Invoke(null);
    }

    private static IEnumerator DownloadText(string path, string url, Action<string>? callback, Action<long>? downloadFail)
    {
        HttpOperation request = Http.GetFile(url, path);
        yield return request;
        if (request.Failed)
        {
            // An oversized answer is reported as 0, the same value LoadText gives for a refused
            // file name.
            downloadFail?.Invoke(request.ExceededLimit ? 0 : request.ResponseCode);
        }
        else
        {
            callback?.Invoke(path);
        }

        request.Release();
    }
}
