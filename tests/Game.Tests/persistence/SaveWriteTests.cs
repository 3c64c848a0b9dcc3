/*
 * Checks when saves reach the disk, using the handler's Writes counter, the file's time stamp and
 * a read that does not flush. A save changes memory only; the file follows at the end of the
 * frame, or sooner on a pause, a quit, a flush, a reset or the arrival of a newer handler. Tests
 * therefore settle the first write before they measure the next one.
 */
using System.Text.Json.Nodes;
using Platform;
using Tavik.AdvancedSystem;

namespace Game.Tests.Persistence;

/// <summary>When the save file is written: once at the end of a frame that saved, never on one that did not.</summary>
public sealed class SaveWriteTests : DataWorld
{
    private sealed class Saver : Component
    {
        public int SavesPerFrame;
        public int Counter;

        protected override void Update()
        {
            // Five rounds make ten saves over four keys, since i % 3 runs 0, 1, 2, 0, 1. Counter
            // goes up once a round, so "kills" ends at 5.
            for (int i = 0; i < SavesPerFrame; i++)
            {
                SaveLoadManager.Save("kills", new JsonObject { ["value"] = ++Counter });
                SaveLoadManager.Save("key_" + (i % 3), new JsonObject { ["value"] = Counter });
            }
        }
    }

    private string RawSavePath => FileIn(FileSaveLoadHandler.SaveFileName);

    /// <summary>
    /// Goes straight to the file and does not flush, so it shows a save that is still waiting as
    /// not yet written.
    /// </summary>
    private JsonObject? OnDiskNow() => FileSaveLoadHandler.ReadStore(RawSavePath, out _);

    [Fact]
    public void The_saves_of_a_frame_reach_the_file_once_at_its_end_and_frames_without_a_save_write_nothing()
    {
        FileSaveLoadHandler handler = InstallSave("""{"kills": {"value": 0}}""");
        Runtime.Frame(1f / 60f);
        // This one write is the freshly installed store; the counts below build on it.
        Assert.Equal(1, handler.Writes);
        var saver = new SceneObject("saver").AddComponent<Saver>();
        saver.SavesPerFrame = 5;

        Runtime.Frame(1f / 60f);
        saver.SavesPerFrame = 0;
        Runtime.Frames(30);

        Assert.Equal(2, handler.Writes);
        JsonObject onDisk = ReadSaveFile();
        Assert.Equal(5, (int)onDisk["kills"]!["value"]!);
        Assert.Equal(new[] { "kills", "key_0", "key_1", "key_2" }, onDisk.Select(p => p.Key));
        DateTime written = File.GetLastWriteTimeUtc(RawSavePath);

        Runtime.Frames(30);
        // A flush with nothing pending must leave both the counter and the time stamp alone.
        handler.Flush();
        Assert.Equal(2, handler.Writes);
        Assert.Equal(written, File.GetLastWriteTimeUtc(RawSavePath));
    }

    [Fact]
    public void A_save_outside_a_frame_waits_for_the_end_of_the_next_one()
    {
        FileSaveLoadHandler handler = InstallSave("""{"kills": {"value": 0}}""");
        // Gets the installed 0 onto disk, so the old value can be seen there while the 9 waits.
        handler.Flush();

        SaveLoadManager.Save("kills", new JsonObject { ["value"] = 9 });
        Assert.Equal(0, (int)OnDiskNow()!["kills"]!["value"]!);

        Runtime.Frame(1f / 60f);
        Assert.Equal(9, (int)ReadSaveFile()["kills"]!["value"]!);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("flush")]
    public void Pause_quit_and_a_flush_return_only_once_what_was_saved_is_on_disk(string how)
    {
        FileSaveLoadHandler handler = InstallSave();
        SaveLoadManager.Save("kills", new JsonObject { ["value"] = 41 });
        // This frame writes 41, so the 42 found at the end must come from the pause, quit or flush
        // and not from an earlier write.
        Runtime.Frame(1f / 60f);
        SaveLoadManager.Save("kills", new JsonObject { ["value"] = 42 });

        switch (how)
        {
            case "pause": Runtime.Pause(true); break;
            case "quit": Runtime.Quit(); break;
            default: handler.Flush(); break;
        }

        Assert.Equal(42, (int)OnDiskNow()!["kills"]!["value"]!);
    }

    [Fact]
    public void A_newer_handler_writes_what_the_older_one_held_first_and_the_older_never_writes_again()
    {
        FileSaveLoadHandler older = InstallSave();
        older.Save("kills", new JsonObject { ["value"] = 3 });

        // Building the newer handler first writes the 3 still pending in the older one, then reads
        // it back as its own store.
        FileSaveLoadHandler newer = InstallSave();
        // The older handler still accepts the call, but neither the frames nor its own Flush may
        // carry the 100 to the file.
        older.Save("kills", new JsonObject { ["value"] = 100 });
        Runtime.Frames(2);
        older.Flush();

        Assert.Equal(3, (int)newer.Load("kills")!["value"]!);
        Assert.Equal(3, (int)ReadSaveFile()["kills"]!["value"]!);
        Assert.Same(newer, FileSaveLoadHandler.Live);
    }

    [Fact]
    public void What_was_saved_before_the_world_is_reset_reaches_the_disk_and_the_folder_is_left_quiet()
    {
        // No frame runs after this save, so the reset itself has to write it.
        InstallSave().Save("kills", new JsonObject { ["value"] = 8 });

        Runtime.Reset();

        Assert.Null(FileSaveLoadHandler.Live);
        Assert.Equal(8, (int)OnDiskNow()!["kills"]!["value"]!);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }
}
