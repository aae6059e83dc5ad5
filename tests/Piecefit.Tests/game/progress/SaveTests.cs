/*
 * Runs the game's saving and loading against real files in a temporary folder. A restart is played
 * by disposing one GameSceneFixture and building another on the same folder: the new one loads at
 * start, while Save, losing focus and quitting write. Several tests first plant a damaged, locked
 * or hand-written file, then check how the main file, its .bak backup, the .corrupt- copies and
 * the .tmp files are handled. The rule behind them is that existing progress is either read or
 * kept aside, not overwritten with defaults.
 */
using System.Numerics;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Engine;
using Vorn;
using Xunit;

namespace Piecefit.Tests.Game.Progress;

public sealed class SaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so they do not share a
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "piecefit-save-" + Guid.NewGuid().ToString("N"));

    public SaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passing test into a failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string SavePath => Path.Combine(_dir, "save.txt");

    private static string TwoPieces() => Levels.Text(2, "1", (0, 0, 1, 2), (1, 0, 1, 2));

    [Fact]
    public void Progress_survives_a_restart_through_the_scrambled_file()
    {
        var pack = Levels.Pack("basic_easy", TwoPieces(), TwoPieces(), TwoPieces());
        var coinPack = new PackInfo { packId = "extra_one", unlockType = PackUnlockType.Coins, unlockAmount = 10 };
        using (var f = new GameSceneFixture(_dir))
        {
            Engine.World.Current.Services.Clock = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_123));
            f.Start(pack, 0);
            f.Game.PolygonPlacedOnBoard(0, new Vector2(0, 0));
            f.Game.PolygonPlacedOnBoard(1, new Vector2(1, 0));
            f.Start(pack, 1);
            f.Game.PolygonPlacedOnBoard(1, new Vector2(1, 0));
            // Piece 1 already lies at its solution, so the hint goes to piece 0 and costs 50.
            Assert.True(f.Game.TryUseHint(out _));
            Assert.True(f.Game.TryUnlockPackWithCoins(coinPack));
            // Losing focus is what writes the save. The coins by then are 100 - 50 for the hint -
            // 10 for the pack = 40.
            f.Player.LoseFocus();
        }

        var text = File.ReadAllText(SavePath, Encoding.UTF8);
        Assert.DoesNotContain("unlocked_packs", text);
        // The scrambling undoes itself: the same call with the same key gives the plain text back.
        var plain = Vorn.Utilities.EncryptDecrypt(text, SaveManager.SCRAMBLE_KEY);
        // A prefix match on the raw text also fixes the order of the sections, with currency ahead
        // of the game's own data.
        Assert.StartsWith("{\"currency_manager\":{\"amounts\":{\"coins\":40,\"stars\":1}},\"game\":{\"unlocked_packs\":[\"extra_one\"]", plain);

        using (var f = new GameSceneFixture(_dir))
        {
            Assert.True(f.Game.IsLevelCompleted(pack.LevelDatas[0]));
            Assert.False(f.Game.IsLevelLocked(pack.LevelDatas[1]));
            Assert.False(f.Game.IsPackLocked(coinPack));
            Assert.Equal(40, f.Currency.GetAmount("coins"));
            Assert.Equal(1, f.Currency.GetAmount("stars"));
            Assert.Equal(1, f.Game.NumLevelsCompleted);
            // The count can drop below zero, and the sign has to survive the file.
            Assert.Equal(-2, f.Game.NumLevelsTillAd);
            var record = f.Game.GetLevelSaveData(pack.LevelDatas[1]);
            Assert.Equal(new Vector2(1, 0), record.placedPositions[1]);
            Assert.Single(record.hintsDisplayed);
            // Starting the level again has to rebuild the scene from the record, with piece 1 back
            // on the board and its one hint shown.
            f.Start(pack, 1);
            Assert.True(f.Area.PolygonObjects[1].isOnBoard);
            Assert.Single(f.Area.HintPolygonObjects);
        }
    }

    [Fact]
    public void Without_a_save_file_the_owners_start_from_their_defaults()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(1_650_000_000_000));
        // The clock is set inside the configure callback because the default ad timestamp is taken
        // from it during start-up; setting it after construction would be too late.
        using var f = new GameSceneFixture(_dir, configure: g =>
        {
            Engine.World.Current.Services.Clock = clock;
            g.numLevelsBetweenAds = 3;
        });
        Assert.Equal(3, f.Game.NumLevelsTillAd);
        Assert.Equal(1_650_000_000_000d, f.Game.LastAdTimestamp);
        Assert.Equal(100, f.Currency.GetAmount("coins"));
        Assert.Contains("Save file path: " + _dir + "/save.txt", f.Logs);
    }

    /// <summary>
    /// The level has pieces 0 and 1 only, so the rows try the first index past the end, one far
    /// past it and a negative one.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_saved_record_naming_a_piece_the_level_lacks_does_not_complete_the_level_early(int strayIndex)
    {
        var pack = Levels.Pack("basic_easy", TwoPieces());
        // The id is the pack id plus the level index, and the timestamp has to equal the level's
        // stamp "1". With another stamp the whole record would be discarded and the stray piece
        // would go untested.
        var plain = "{\"game\":{\"unlocked_packs\":[],\"last_completed\":[],\"level_save_datas\":[{\"id\":\"basic_easy_0\",\"data\":"
                    + "{\"timestamp\":\"1\",\"placed_positions\":[{\"index\":" + strayIndex + ",\"x\":1,\"y\":0}],\"hints_displayed\":[]}}],"
                    + "\"num_levels_till_ad\":0,\"last_ad_timestamp\":0,\"num_levels_completed\":0}}";
        File.WriteAllText(SavePath, Vorn.Utilities.EncryptDecrypt(plain, SaveManager.SCRAMBLE_KEY), new UTF8Encoding(false));

        using var f = new GameSceneFixture(_dir);
        f.Start(pack, 0);
        f.Game.PolygonPlacedOnBoard(0, new Vector2(0, 0));
        // The stray entry and piece 0 would make two placements for a two-piece level, so a bare
        // count would finish it here.
        Assert.Empty(f.LevelComplete.Shown);
        f.Game.PolygonPlacedOnBoard(1, new Vector2(1, 0));
        Assert.Single(f.LevelComplete.Shown);
        Assert.True(f.Game.IsLevelCompleted(pack.LevelDatas[0]));
        Assert.Contains(f.Logs, l => l.StartsWith("[GameManager] GetLevelSaveData | basic_easy_0"));
    }

    /// <summary>
    /// The array row is valid JSON but not an object, and it has to be treated like text that does
    /// not parse.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_save_file_is_kept_aside_and_never_overwritten(string plain)
    {
        var scrambled = Vorn.Utilities.EncryptDecrypt(plain, SaveManager.SCRAMBLE_KEY);
        File.WriteAllText(SavePath, scrambled, new UTF8Encoding(false));
        using (var f = new GameSceneFixture(_dir))
        {
            Assert.Equal(100, f.Currency.GetAmount("coins"));
            Assert.Contains(f.Logs, l => l.StartsWith("[SaveManager] LoadSave | the save file cannot be read"));
            // Changes and saves after the failed load, since that write is what could destroy the
            // unreadable file.
            f.Currency.Give("coins", 5);
            f.Player.LoseFocus();
        }
        var aside = Assert.Single(Directory.GetFiles(_dir, "save.txt.corrupt-*"));
        // The copy kept aside must hold the same text as before, so that it could still be
        // recovered.
        Assert.Equal(scrambled, File.ReadAllText(aside, Encoding.UTF8));
        // The next start reads 105, so a normal save was written under the usual name in the
        // meantime.
        using (var f = new GameSceneFixture(_dir))
            Assert.Equal(105, f.Currency.GetAmount("coins"));
    }

    [Fact]
    public void A_save_file_locked_by_another_process_is_kept_aside_not_replaced_by_defaults()
    {
        var scrambled = Vorn.Utilities.EncryptDecrypt("{\"currency_manager\":{\"amounts\":{\"coins\":900,\"stars\":12}}}", SaveManager.SCRAMBLE_KEY);
        File.WriteAllText(SavePath, scrambled, new UTF8Encoding(false));
        // The exclusive handle stays open for the fixture's whole life, because the inner using is
        // disposed first. Loading and both saves therefore run while the file is locked.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        using (var f = new GameSceneFixture(_dir))
        {
            Assert.Equal(100, f.Currency.GetAmount("coins"));
            Assert.Contains(f.Logs, l => l.StartsWith("[SaveManager] LoadSave | the save file cannot be read"));
            f.Player.LoseFocus();
            // A second save follows because each save moves the previous file to the backup. The
            // 900 coins must still be in the one copy kept aside.
            f.Player.LoseFocus();
        }
        var aside = Assert.Single(Directory.GetFiles(_dir, "save.txt.corrupt-*"));
        Assert.Equal(scrambled, File.ReadAllText(aside, Encoding.UTF8));
    }

    [Fact]
    public void Each_save_replaces_the_file_and_keeps_the_previous_one_as_backup()
    {
        using var f = new GameSceneFixture(_dir);
        f.Currency.Give("coins", 1);
        f.Saves.Save();
        var first = File.ReadAllText(SavePath);
        f.Currency.Give("coins", 1);
        // Quitting saves as well, so the file written by the explicit Save becomes the backup.
        f.Player.Quit();
        Assert.Equal(first, File.ReadAllText(SavePath + ".bak"));
        Assert.NotEqual(first, File.ReadAllText(SavePath));
        // The temporary file must be gone once a save has finished.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("garbage")]
    [InlineData("cut short")]
    public void A_save_file_that_is_gone_or_unreadable_gives_way_to_an_intact_backup(string damage)
    {
        // One solved level and four extra coins make the progress differ from the defaults, so a
        // start from defaults cannot pass as a restored backup.
        var pack = Levels.Pack("basic_easy", TwoPieces(), TwoPieces());
        int coins;
        using (var f = new GameSceneFixture(_dir))
        {
            f.Start(pack, 0);
            f.Game.PolygonPlacedOnBoard(0, new Vector2(0, 0));
            f.Game.PolygonPlacedOnBoard(1, new Vector2(1, 0));
            f.Currency.Give("coins", 4);
            f.Saves.Save();
            f.Saves.Save(); // the backup now holds the same progress
            coins = f.Currency.GetAmount("coins");
        }
        var main = File.ReadAllText(SavePath, Encoding.UTF8);
        switch (damage)
        {
            case "deleted": File.Delete(SavePath); break;
            case "garbage": File.WriteAllText(SavePath, "\u0000 not a save", new UTF8Encoding(false)); break;
            // Half of the scrambled text still descrambles, but into JSON that breaks off.
            default: File.WriteAllText(SavePath, main[..(main.Length / 2)], new UTF8Encoding(false)); break;
        }

        using (var f = new GameSceneFixture(_dir))
        {
            Assert.Equal(coins, f.Currency.GetAmount("coins"));
            Assert.True(f.Game.IsLevelCompleted(pack.LevelDatas[0]));
            Assert.Contains(f.Logs, l => l.StartsWith("[SaveManager] LoadSave | the save file") && l.Contains("read from the backup"));
        }
        // A deleted file leaves nothing to keep aside; a damaged one is kept as exactly one copy.
        Assert.Equal(damage == "deleted" ? 0 : 1, Directory.GetFiles(_dir, "save.txt.corrupt-*").Length);
    }

    /// <summary>
    /// The directory planted at save.txt.tmp would block writing a file of that fixed name, so
    /// saving works only with a name of the process's own.
    /// </summary>
    [Fact]
    public void A_temporary_file_left_by_another_process_does_not_stop_this_one_saving()
    {
        // What a second copy of the game, or one killed mid-write, leaves behind; the temporary file is named per process.
        Directory.CreateDirectory(SavePath + ".tmp");
        File.WriteAllText(SavePath + ".4242.tmp", "half a save");
        using (var f = new GameSceneFixture(_dir))
        {
            f.Currency.Give("coins", 3);
            f.Saves.Save();
            Assert.Equal(0, World.Current.Services.SaveFailures.Count);
        }
        using (var f = new GameSceneFixture(_dir))
            Assert.Equal(103, f.Currency.GetAmount("coins"));
    }

    [Fact]
    public void A_temporary_file_of_a_run_that_ended_is_removed_at_start_and_one_of_a_running_process_is_kept()
    {
        var ended = SavePath + ".4194305.tmp"; // above any process id Linux hands out
        // The test's own process id stands for a process that is certainly running. The clean-up
        // has to decide by the id in the file name, since both files are otherwise alike.
        var running = SavePath + "." + Environment.ProcessId + ".tmp";
        File.WriteAllText(ended, "half a save");
        File.WriteAllText(running, "being written");
        using var f = new GameSceneFixture(_dir);
        Assert.False(File.Exists(ended));
        Assert.True(File.Exists(running));
    }

    [Fact]
    public void The_first_failed_save_tells_the_player_once_with_the_reason_and_the_data_directory()
    {
        Directory.CreateDirectory(SavePath); // a save file that can never be written
        using var f = new GameSceneFixture(_dir);
        var dialogs = (ScriptedDialogService)World.Current.Services.Dialogs;
        Assert.Single(dialogs.Shown); // at start: such a file can never be written
        f.Currency.Give("coins", 1);
        f.Player.LoseFocus();
        f.Player.RegainFocus();
        // The second loss of focus is another failed save, which must be counted without opening a
        // second dialog.
        f.Player.LoseFocus();

        var shown = Assert.Single(dialogs.Shown);
        Assert.Equal("Progress cannot be saved", shown.Title);
        Assert.StartsWith("Progress cannot be saved: ", shown.Message);
        Assert.Contains(_dir, shown.Message);
        // One failure at start and one for each loss of focus; regaining focus adds none.
        Assert.Equal(3, World.Current.Services.SaveFailures.Count);
    }

    [Fact]
    public void Scrambled_text_with_any_characters_survives_the_file_round_trip()
    {
        // Mixes an accented letter, an emoji stored as a surrogate pair, and the characters just
        // below and just above the surrogate range, where scrambling could most easily produce an
        // unpaired half.
        var text = "{\"name\":\"Zoë 😀 \uD7FF \uE000 \"}";
        var scrambled = Vorn.Utilities.EncryptDecrypt(text, SaveManager.SCRAMBLE_KEY);
        Assert.NotEqual(text, scrambled);
        // The strict encoder throws on an unpaired surrogate. A lenient one would write a
        // replacement character, and the original text would be lost.
        var bytes = new UTF8Encoding(false, throwOnInvalidBytes: true).GetBytes(scrambled);
        Assert.Equal(text, Vorn.Utilities.EncryptDecrypt(Encoding.UTF8.GetString(bytes), SaveManager.SCRAMBLE_KEY));
    }

    [Fact]
    public void The_kits_sound_switches_are_kept_by_the_games_save_manager_through_the_save_store()
    {
        // Builds one run of the scene, with the save manager added ahead of the sound manager and
        // one frame stepped before the sounds are handed back.
        SoundManager Scene(HeadlessScene scene)
        {
            var managers = new Element("managers");
            managers.AddComponent<SaveManager>();
            var sounds = managers.AddComponent<SoundManager>();
            scene.Player.StepFrames(1);
            return sounds;
        }

        using (var scene = new HeadlessScene(dataPath: _dir))
        {
            Scene(scene).SetSoundTypeOnOff(SoundType.Music, false);
            scene.Player.Quit();
        }
        using (var scene = new HeadlessScene(dataPath: _dir))
        {
            var sounds = Scene(scene);
            // Only music was switched off before quitting, so the effects switch shows that the
            // two are stored separately.
            Assert.False(sounds.IsMusicOn);
            Assert.True(sounds.IsSoundEffectsOn);
            // The sound manager belongs to the kit and reaches storage through SaveStore, so the
            // game's manager must be the one registered there.
            Assert.Same(SaveManager.Instance, SaveStore.Current);
        }
    }
}
