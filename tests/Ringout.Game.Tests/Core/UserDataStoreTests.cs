/*
 * Checks UserDataStore against a sandbox folder: the first start, the encrypted user_data file and
 * its backup, damaged or blocked files, and how ranks, names and round counters change the record.
 * A typical test builds a store with Loaded, changes it, then calls Loaded again on the same
 * Sandbox, so the second store knows only what reached the disk. To look inside a file or prepare
 * one without the store, tests go through UserDataFileFormat with the shared device id. Which path
 * a load or save took is read from the sandbox's log, so tests clear the log first when their
 * setup has already written lines to it.
 */
using System.Text.Json;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Core;

public class UserDataStoreTests
{
    /// <summary>
    /// Files prepared with this id load in the store, so it has to match the id the sandboxed store
    /// works with. The OtherDevice damage relies on the opposite: the same text under another id
    /// must be refused.
    /// </summary>
    private const string Device = "test-device-0001";

    /// <summary>
    /// Rebuilds a log line with the store's markup and prefix, so a change to either in the store
    /// has to be made here too.
    /// </summary>
    private static string Wrapped(string message) => "<color=green><b>userData : " + message + "</b></color>";

    /// <summary>
    /// Each call creates a new store, so values can pass from one call to the next only through the
    /// files in the box. The limit is raised from its initial 16 to 32 before loading, which makes
    /// 31 the highest rank in the rank tests.
    /// </summary>
    private static UserDataStore Loaded(Sandbox box)
    {
        var store = new UserDataStore(box.DataFolder);
        store.SetMaxRank(32);
        store.LoadData();
        return store;
    }

    /// <summary>
    /// Compared as an ordered list with the member names in the JSON, so a field added to the
    /// record or moved within it must change here as well. When a file also carries unknown
    /// members, this list has to be its leading part.
    /// </summary>
    private static readonly string[] FieldOrder =
    [
        "masterVolume", "sfxVolume", "musicVolume", "exp", "kills", "rank", "nGameOver", "nStageClear",
        "nContinuousGameOver", "nAttack", "nDragTimes", "totalPlays", "totalWins", "totalKills", "totalMeats",
        "totalBombs", "totalExps", "maxKillsOneGame", "maxLevelOneGame", "highestRank", "characterID",
        "totalHitCombos", "totalKinokos", "playConsecutiveDays", "totalGiantMeats", "stageIndex", "bossIndex",
        "bonusIndex", "playerName",
    ];

    [Fact]
    public void FirstStart_GivesTheStartingRecordAndWritesTheFileAtOnce()
    {
        using var box = new Sandbox();

        var store = Loaded(box);

        var d = store.Data;
        Assert.Equal((1f, 1f, 1f), (d.masterVolume, d.sfxVolume, d.musicVolume));
        Assert.Equal(1, d.maxLevelOneGame);
        Assert.Equal(8, d.highestRank);
        Assert.Equal("PLAYER", store.GetName());
        Assert.Equal(0, store.GetExp());
        Assert.Equal(0, store.GetRank());
        Assert.Equal(0L, store.GetTotalExp());
        Assert.True(File.Exists(box.File("user_data")));
        Assert.Equal(box.Folder + "/user_data", store.FilePath);
        Assert.True(box.Logged("File path " + box.Folder + "/user_data"));
        Assert.True(box.Logged(Wrapped("New Data.")));
        Assert.True(box.Logged(Wrapped("Data saved.")));
        // A missing file is an ordinary first start and must not be logged like a file that could
        // not be read.
        Assert.False(box.Logged(Wrapped("Failed to load data, New Data.")));
    }

    [Fact]
    public void SavedCounters_AreReadBackByTheNextRun()
    {
        using var box = new Sandbox();
        var store = Loaded(box);
        store.AddExp(120);
        store.AddKills();
        // SaveData is not called, yet the reload finds the 5, so setting the character must itself
        // write the record, with the counters banked before it.
        store.SetCharacterID(5);

        var again = Loaded(box);

        Assert.True(box.Logged(Wrapped("Load Done.")));
        Assert.Equal(120, again.GetExp());
        Assert.Equal(1, again.GetKills());
        Assert.Equal(5, again.GetCharacterID());
    }

    [Fact]
    public void File_IsTheVectorThenAesCbcOfTheJsonWithFieldsInTheirFixedOrder()
    {
        using var box = new Sandbox();
        var store = Loaded(box);
        store.SetName("Ann");

        var bytes = File.ReadAllBytes(box.File("user_data"));
        // After the 16-byte vector the rest must be whole 16-byte blocks: 64 bytes pass, while 70
        // leave 54, which is 6 over three blocks.
        Assert.Equal(0, (bytes.Length - 16) % 16);
        var json = UserDataFileFormat.Decrypt(bytes, Device);

        using var doc = JsonDocument.Parse(json);
        // EnumerateObject walks the members in document order, so this compares the order and not
        // just the set of names.
        Assert.Equal(FieldOrder, doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("Ann", doc.RootElement.GetProperty("playerName").GetString());
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("totalExps").ValueKind);
        Assert.StartsWith("{\"masterVolume\":1,", json, StringComparison.Ordinal);
    }

    [Fact]
    public void TwoSavesOfTheSameRecord_DifferInTheVectorButDecryptAlike()
    {
        using var box = new Sandbox();
        var store = Loaded(box);
        var first = File.ReadAllBytes(box.File("user_data"));
        // Nothing in the record changes between the two saves, so the difference comes from the
        // vector alone. In CBC mode it feeds the first block and each block feeds the next, which
        // changes the encrypted bytes too.
        store.SaveData();
        var second = File.ReadAllBytes(box.File("user_data"));

        Assert.NotEqual(first.AsSpan(0, 16).ToArray(), second.AsSpan(0, 16).ToArray());
        Assert.NotEqual(first, second);
        Assert.Equal(UserDataFileFormat.Decrypt(first, Device), UserDataFileFormat.Decrypt(second, Device));
    }

    [Fact]
    public void SavesInARow_EachDecryptOnTheirOwnToTheRecordsJson()
    {
        using var box = new Sandbox();
        var store = Loaded(box);
        // Names of every length across a block or two, so the padding and the block count change from save to save.
        for (int length = 1; length <= 40; length += 3)
        {
            store.SetName(new string('n', length));
            var json = UserDataFileFormat.Decrypt(File.ReadAllBytes(box.File("user_data")), Device);
            // The serializer skips public fields unless IncludeFields is set. The store's text
            // must equal this output character for character.
            Assert.Equal(JsonSerializer.Serialize(store.Data, new JsonSerializerOptions { IncludeFields = true }), json);
        }
    }

    [Fact]
    public void FileWrittenByTheStandardLibrary_IsRead()
    {
        using var box = new Sandbox();
        // The file is prepared without SaveData, so a store that could read only its own output
        // would fail here.
        File.WriteAllBytes(box.File("user_data"), UserDataFileFormat.Encrypt("{\"exp\":42,\"rank\":3,\"playerName\":\"Zoe\"}", Device));

        var store = Loaded(box);

        Assert.Equal(42, store.GetExp());
        Assert.Equal(3, store.GetRank());
        Assert.Equal("Zoe", store.GetName());
    }

    [Fact]
    public void MembersMissingFromTheFile_ReadAsTheirResetValues()
    {
        using var box = new Sandbox();
        // With a single member present, the others must come out as their reset values, such as 1
        // for the volumes and 8 for highestRank, and not as the zero a bare number field starts
        // with.
        File.WriteAllBytes(box.File("user_data"), UserDataFileFormat.Encrypt("{\"exp\":5}", Device));

        var d = Loaded(box).Data;

        Assert.Equal(5, d.exp);
        Assert.Equal((1f, 1f, 1f), (d.masterVolume, d.sfxVolume, d.musicVolume));
        Assert.Equal(1, d.maxLevelOneGame);
        Assert.Equal(8, d.highestRank);
        Assert.Equal("PLAYER", d.playerName);
        Assert.Equal(0, d.totalKills);
        Assert.True(box.Logged(Wrapped("Load Done.")));
    }

    [Fact]
    public void NullName_ReadsAsPlayer()
    {
        using var box = new Sandbox();
        // Unlike a missing member, an explicit null does assign the name, so a default set
        // beforehand is not enough to give PLAYER.
        File.WriteAllBytes(box.File("user_data"), UserDataFileFormat.Encrypt("{\"playerName\":null}", Device));
        Assert.Equal("PLAYER", Loaded(box).GetName());
    }

    /// <summary>
    /// Covers wrong lengths, changed bytes or device id, and properly encrypted text that is no
    /// usable record. A new value also needs a case in Damaged, or the theory throws for it.
    /// </summary>
    public enum Damage { Empty, ShorterThanTheVector, CutShort, OtherDevice, FlippedVectorByte, FlippedMiddleByte, FlippedLastByte, Null, EmptyText, BrokenJson, WrongType, JsonArray }

    /// <summary>
    /// Takes a real save as the starting point and returns the spoiled bytes without writing them;
    /// the caller puts them in place.
    /// </summary>
    private static byte[] Damaged(Sandbox box, Damage damage)
    {
        Loaded(box).SetName("Somebody");
        var good = File.ReadAllBytes(box.File("user_data"));
        // The backup has to go as well, since the store would otherwise recover from it and never
        // reach the fresh record.
        File.Delete(box.File("user_data"));
        File.Delete(box.File("user_data.bak"));
        // Works on a clone, so the good bytes stay intact. XOR with 1 is certain to change the
        // byte.
        byte[] Flip(int at) { var b = (byte[])good.Clone(); b[at] ^= 0x01; return b; }
        // Cutting 7 bytes leaves a partial block, and the middle flip lands at 16 + (length - 16)
        // / 2, which is byte 336 of a 656-byte file. A flipped vector byte alters just the
        // matching byte of the first decrypted block: the opening brace, 0x7B, becomes 0x7A, the
        // letter z, so the text is no longer JSON. The cases from Null on decrypt properly and
        // must be refused for their content.
        return damage switch
        {
            Damage.Empty => [],
            Damage.ShorterThanTheVector => good[..10],
            Damage.CutShort => good[..(good.Length - 7)],
            Damage.OtherDevice => UserDataFileFormat.Encrypt(UserDataFileFormat.Decrypt(good, Device), "another-machine"),
            Damage.FlippedVectorByte => Flip(0),
            Damage.FlippedMiddleByte => Flip(16 + (good.Length - 16) / 2),
            Damage.FlippedLastByte => Flip(good.Length - 1),
            Damage.Null => UserDataFileFormat.Encrypt("null", Device),
            Damage.EmptyText => UserDataFileFormat.Encrypt("", Device),
            Damage.BrokenJson => UserDataFileFormat.Encrypt("{\"exp\":12,\"rank\":", Device),
            Damage.WrongType => UserDataFileFormat.Encrypt("{\"exp\":\"twelve\"}", Device),
            Damage.JsonArray => UserDataFileFormat.Encrypt("[1,2]", Device),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
    }

    public static TheoryData<Damage> EveryDamage() => new(Enum.GetValues<Damage>());

    [Theory]
    [MemberData(nameof(EveryDamage))]
    public void UnreadableFile_IsKeptAsideAndAPlayableFreshRecordIsWritten(Damage damage)
    {
        // The clock is fixed because the name of the file kept aside ends in the date and time, to
        // the second.
        using var box = new Sandbox(new DateTime(2026, 5, 1, 18, 30, 0, DateTimeKind.Local));
        var bad = Damaged(box, damage);
        File.WriteAllBytes(box.File("user_data"), bad);
        // Damaged ran a store of its own, and its log lines would blur the checks on the load
        // under test.
        box.Lines.Clear();

        var store = Loaded(box);

        Assert.True(box.Logged(Wrapped("Failed to load data, New Data.")));
        Assert.False(box.Logged(Wrapped("Load Done.")));
        Assert.Equal("PLAYER", store.GetName());
        // The unreadable bytes must survive unchanged under the new name, so nothing of the
        // player's file is lost.
        Assert.Equal(bad, File.ReadAllBytes(box.File("user_data.broken-20260501-183000")));

        // Play goes on and the fresh record is a good file.
        store.AddExp(10);
        store.SaveData();
        Assert.Equal(10, Loaded(box).GetExp());
    }

    [Fact]
    public void UnreadableFileWithAGoodBackup_LoadsTheBackupAndWritesTheFileBack()
    {
        using var box = new Sandbox();
        var store = Loaded(box);
        store.AddExp(123);
        store.SaveData();
        // The record now stands at 123 + 333 = 456, which the next save puts in the main file.
        // Reading 123 after the damage therefore proves that the backup was used.
        store.AddExp(333);
        store.SaveData(); // the copy holding 123 is now the backup
        File.WriteAllBytes(box.File("user_data"), [1, 2, 3]);
        box.Lines.Clear();

        var again = Loaded(box);

        Assert.Equal(123, again.GetExp());
        Assert.True(box.Logged(Wrapped("Load Done.")));
        Assert.False(box.Logged(Wrapped("Failed to load data, New Data.")));
        Assert.Single(Directory.GetFiles(box.Folder, "user_data.broken-*"));
        Assert.True(File.Exists(box.File("user_data")));
        // A further load finds 123 too, so the recovery holds beyond the run that made it.
        Assert.Equal(123, Loaded(box).GetExp());
    }

    [Fact]
    public void FileAndBackupBothUnreadable_AreBothKeptAside()
    {
        // The default sandbox clock has to give the moment that is spelled out in the file names
        // below.
        using var box = new Sandbox();
        File.WriteAllBytes(box.File("user_data"), [1, 2, 3]);
        File.WriteAllBytes(box.File("user_data.bak"), [4, 5, 6]);

        var store = Loaded(box);

        Assert.True(box.Logged(Wrapped("Failed to load data, New Data.")));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(box.File("user_data.broken-20260501-183000")));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(box.File("user_data.bak.broken-20260501-183000")));
        Assert.Equal(0, store.GetExp());
    }

    [Fact]
    public void OnlyABackupLeft_IsLoaded()
    {
        // What a crash between keeping the backup and moving the new file into place would leave.
        using var box = new Sandbox();
        // The numbers differ so that 77 shows the backup was chosen over the leftover .tmp,
        // although that one is readable too. The .tmp also sets this case apart from a file
        // deleted by hand, where a backup alone does not stop the store from starting new data.
        File.WriteAllBytes(box.File("user_data.bak"), UserDataFileFormat.Encrypt("{\"exp\":77}", Device));
        File.WriteAllBytes(box.File("user_data.tmp"), UserDataFileFormat.Encrypt("{\"exp\":78}", Device));

        var store = Loaded(box);

        Assert.Equal(77, store.GetExp());
        Assert.False(box.Logged(Wrapped("New Data.")));
        Assert.True(File.Exists(box.File("user_data")));
    }

    [Fact]
    public void AFolderInTheWay_IsNamedOnce_AndTheSaveGoesThroughOnceItIsGone()
    {
        using var box = new Sandbox();
        box.ExpectError("userData : Data not saved: a folder is in the way");
        // A folder with the file's name blocks the load's first save and the later ones alike.
        Directory.CreateDirectory(box.File("user_data"));

        var store = Loaded(box);
        store.AddExp(7);
        store.SaveData();
        store.SaveData();

        var errors = box.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        // Several saves run into the same folder, but the error may appear only once, or each save
        // would fill the log with it.
        var error = Assert.Single(errors);
        Assert.Contains("a folder is in the way at " + box.File("user_data"), error.Text);
        Assert.Equal(7, store.GetExp()); // play goes on with the record in memory

        Directory.Delete(box.File("user_data"));
        // Nothing was lost while saving was blocked: the record in memory, with its 7 EXP, goes
        // out with the first save that can succeed.
        store.SaveData();
        Assert.True(File.Exists(box.File("user_data")));
        Assert.Equal(7, Loaded(box).GetExp());
    }

    [Fact]
    public void ADeletedFile_StartsNewData_AlthoughABackupIsLeft()
    {
        using var box = new Sandbox();
        var store = Loaded(box);
        store.AddExp(40);
        store.SaveData();
        store.SaveData(); // the backup now holds 40 too
        // Only the main file goes and no .tmp lies beside the backup. The store must take that as
        // a wish to start over, so the result is 0 and not the 40 still in the backup.
        File.Delete(box.File("user_data"));
        box.Lines.Clear();

        var again = Loaded(box);

        Assert.Equal(0, again.GetExp());
        Assert.True(box.Logged(Wrapped("New Data.")));
    }

    [Fact]
    public void MembersOfALaterVersion_AreKeptAndWrittenBackUnchanged()
    {
        using var box = new Sandbox();
        // The names exp and eXp differ only in case, so member matching has to be case-sensitive;
        // otherwise the 13 would replace the 12. After AddExp(1) both hold 13, one because it was
        // raised and the other because it was left alone.
        const string later = "{\"exp\":12,\"eXp\":13,\"seasonPass\":{\"tier\":4,\"items\":[1,2]},\"rank\":3}";
        File.WriteAllBytes(box.File("user_data"), UserDataFileFormat.Encrypt(later, Device));

        var store = Loaded(box);
        Assert.Equal(12, store.GetExp());
        Assert.Equal(3, store.GetRank());
        Assert.True(box.Logged(Wrapped("Load Done.")));
        store.AddExp(1);
        store.SaveData();

        using var saved = JsonDocument.Parse(UserDataFileFormat.Decrypt(File.ReadAllBytes(box.File("user_data")), Device));
        var root = saved.RootElement;
        Assert.Equal(13, root.GetProperty("exp").GetInt32());
        Assert.Equal(13, root.GetProperty("eXp").GetInt32());
        // GetRawText returns the exact text, so the nested value must come back without
        // reformatting.
        Assert.Equal("{\"tier\":4,\"items\":[1,2]}", root.GetProperty("seasonPass").GetRawText());
        // The known members keep their order and lead; the later ones follow.
        var names = root.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(FieldOrder, names[..FieldOrder.Length]);
    }

    [Fact]
    public void FailedWrite_IsLoggedAndDoesNotStopTheGame()
    {
        using var box = new Sandbox();
        box.ExpectError("userData : Data not saved: ");
        var store = Loaded(box);
        File.Delete(box.File("user_data"));
        File.Delete(box.File("user_data.bak"));
        // The first load worked, so the store is in normal use when the path turns into a folder;
        // both the SaveData call and the save inside SetName then fail.
        Directory.CreateDirectory(box.File("user_data")); // the path cannot become a file
        box.Lines.Clear();

        store.AddExp(5);
        store.SaveData();
        store.SetName("Still playing");

        Assert.Contains(box.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("<color=green><b>userData : Data not saved: ", StringComparison.Ordinal));
        Assert.False(box.Logged(Wrapped("Data saved.")));
        Assert.Equal(5, store.GetExp());
        Assert.True(Directory.Exists(box.File("user_data")));
        // A failed write must clean up its temporary file, because a .tmp beside a backup changes
        // what the next load does.
        Assert.Empty(Directory.GetFiles(box.Folder, "*.tmp"));
    }

    /// <summary>
    /// Each step costs what the table asks for the next rank. From rank 0 with 350, paying 100
    /// leaves 250 at rank 1, paying 150 leaves 100 at rank 2, and the next step costs 200, so it
    /// stops there. At rank 14, 2999 buys nothing while 3000 is exactly enough.
    /// </summary>
    [Theory]
    // start rank, start exp, added, rank after, exp after
    [InlineData(0, 0, 350, 2, 100)]
    [InlineData(0, 0, 99, 0, 99)]
    [InlineData(0, 0, 100, 1, 0)]
    [InlineData(31, 5000, 0, 31, 5000)]
    [InlineData(30, 6500, 0, 31, 500)]
    [InlineData(14, 0, 2999, 14, 2999)]
    [InlineData(14, 0, 3000, 15, 0)]
    [InlineData(29, 0, 6000, 31, 0)]
    public void RankUp_ConvertsBankedExpRankByRank(int rank, int exp, int added, int rankAfter, int expAfter)
    {
        using var box = new Sandbox();
        var store = Loaded(box);
        // Setting the fields directly keeps the starting EXP out of the lifetime total, which is
        // why the total must equal just the added amount.
        store.Data.rank = rank;
        store.Data.exp = exp;

        // AddExp only banks the points; the rank moves when SetRankUp spends them.
        store.AddExp(added);
        store.SetRankUp();

        Assert.Equal(rankAfter, store.GetRank());
        Assert.Equal(expAfter, store.GetExp());
        Assert.Equal((long)added, store.GetTotalExp());
    }

    /// <summary>
    /// Argument 0 asks for the step after the current rank, so rank 8 reads table entry 9, which is
    /// 900. Another argument is the entry itself, whatever the current rank: 12 gives 1800. Both
    /// are held within the table, so 20 and rank 31 give the last entry, 3000, and -3 gives the
    /// first, 0.
    /// </summary>
    [Theory]
    // current rank, argument, EXP required
    [InlineData(0, 0, 100)]
    [InlineData(1, 0, 150)]
    [InlineData(2, 0, 200)]
    [InlineData(8, 0, 900)]
    [InlineData(13, 0, 2600)]
    [InlineData(14, 0, 3000)]
    [InlineData(31, 0, 3000)]
    [InlineData(5, 1, 100)]
    [InlineData(5, 20, 3000)]
    [InlineData(5, 15, 3000)]
    [InlineData(5, 12, 1800)]
    [InlineData(5, -3, 0)]
    public void RankUpRequired_FollowsTheTable(int currentRank, int argument, int expected)
    {
        using var box = new Sandbox();
        var store = Loaded(box);
        store.Data.rank = currentRank;
        Assert.Equal(expected, store.GetRankUpRequired(argument));
    }

    [Fact]
    public void ExpTable_IsTheFixedTable_AndMaxRankStartsAtSixteen()
    {
        var store = new UserDataStore(new DataFolder());
        Assert.Equal(16, store.MaxRank);
        // The index is the rank being reached, so entry 0 costs nothing and entry 1 is the price
        // of leaving rank 0.
        Assert.Equal([0, 100, 150, 200, 300, 400, 500, 600, 700, 900, 1100, 1300, 1800, 2200, 2600, 3000], store.ExpTable);
    }

    [Theory]
    [InlineData(40, 31)]
    [InlineData(-2, 0)]
    [InlineData(17, 17)]
    public void StoredRankOutOfRange_IsReportedWithinTheRanks(int stored, int reported)
    {
        // With 32 ranks the valid range is 0 to 31, so 40 is reported as 31 and -2 as 0.
        using var box = new Sandbox();
        File.WriteAllBytes(box.File("user_data"), UserDataFileFormat.Encrypt("{\"rank\":" + stored + "}", Device));
        Assert.Equal(reported, Loaded(box).GetRank());
    }

    [Fact]
    public void RankUpFromAnOutOfRangeRank_DoesNotHang()
    {
        using var box = new Sandbox();
        var store = Loaded(box);
        // The negative rank has to count as 0 before EXP is spent: the 100 then pays for exactly
        // one step and leaves nothing.
        store.Data.rank = -5;
        store.AddExp(100);
        store.SetRankUp();
        Assert.Equal(1, store.GetRank());
        Assert.Equal(0, store.GetExp());
    }

    [Theory]
    [InlineData("", "PLAYER")]
    [InlineData("Kit", "Kit")]
    public void SetName_StoresPlayerForAnEmptyNameAndSaves(string typed, string stored)
    {
        using var box = new Sandbox();
        Loaded(box).SetName(typed);
        // Read through a second store, which shows that SetName wrote the name, with PLAYER
        // already in place of the empty one.
        Assert.Equal(stored, Loaded(box).GetName());
    }

    [Fact]
    public void Clear_ResetsEverythingButTheVolumesAndSaves()
    {
        using var box = new Sandbox();
        // The total is beyond the int range of about 2.1 billion, so it has to be read as a long.
        // The volumes differ from their reset value of 1, so a reset would show.
        File.WriteAllBytes(box.File("user_data"), UserDataFileFormat.Encrypt(
            "{\"masterVolume\":0.5,\"sfxVolume\":0.25,\"musicVolume\":0.75,\"exp\":9,\"rank\":4,\"totalExps\":99999999999,"
            + "\"maxLevelOneGame\":7,\"highestRank\":2,\"stageIndex\":12,\"playerName\":\"Old\"}", Device));
        var store = Loaded(box);
        Assert.Equal(99999999999L, store.GetTotalExp());

        store.Clear();

        var d = Loaded(box).Data;
        Assert.Equal((0.5f, 0.25f, 0.75f), (d.masterVolume, d.sfxVolume, d.musicVolume));
        // Clearing restores the starting record and not zeros: maxLevelOneGame returns to 1, and
        // highestRank goes from 2 to 8.
        Assert.Equal((0, 0, 0L, 1, 8, 0, "PLAYER"), (d.exp, d.rank, d.totalExps, d.maxLevelOneGame, d.highestRank, d.stageIndex, d.playerName));
    }

    [Fact]
    public void RoundCounters_BookIntoTheRecord()
    {
        using var box = new Sandbox();
        var store = Loaded(box);

        store.OnStartGame();
        store.OnGameOver();
        store.OnGameOver();
        Assert.Equal(2, store.Data.nContinuousGameOver);
        store.OnStartGame();
        store.OnStageClear();
        store.AddWins();
        store.AddStageIndex();
        store.AddBossIndex();
        store.AddBonusIndex();
        store.AddBonusIndex();
        store.AddMeats();
        store.AddHitCombos(3);
        store.AddPlayConsecutiveDays();

        Assert.Equal(2, store.GetTotalPlays());
        Assert.Equal(2, store.GetTotalGameover());
        Assert.Equal(1, store.GetTotalClearedStages());
        // The run of losses is back at 0 after a new start and a cleared stage, while the lifetime
        // count of game overs stays at 2.
        Assert.Equal(0, store.Data.nContinuousGameOver);
        Assert.Equal(1, store.GetWins());
        Assert.Equal((1, 1, 2), (store.GetStageIndex(), store.GetBossIndex(), store.GetBonusIndex()));
        Assert.Equal(1, store.GetMeats());
        Assert.Equal(3, store.GetHitCombos());
        // This value is read from disk, so the call before it must have saved; the other checks
        // read the store in memory.
        Assert.Equal(1, Loaded(box).GetPlayConsecutiveDays()); // saved
        store.SetStageIndex(40);
        Assert.Equal(40, store.GetStageIndex());
    }

    [Fact]
    public void OnEndGame_AddsTheRoundTotalsRaisesTheBestsAndSaves()
    {
        using var box = new Sandbox();
        var store = Loaded(box);
        var round = new GamePlayData { Kills = 3, AttackTimes = 20, Explosives = 2, Kinokos = 4, GiantMeats = 1, MaxLevel = 6 };
        store.OnEndGame(round);
        round.Reset();
        round.Kills = 1;
        round.MaxLevel = 2;
        // The second round is weaker on purpose. Totals add up, so kills become 3 + 1 = 4, while
        // the bests keep the larger value: level 6 over 2 and 3 kills over 1.
        store.OnEndGame(round);

        var d = Loaded(box).Data;
        Assert.Equal(4, d.kills);
        Assert.Equal(20, d.nAttack);
        Assert.Equal(2, d.totalBombs);
        Assert.Equal(4, d.totalKinokos);
        Assert.Equal(1, d.totalGiantMeats);
        Assert.Equal(6, d.maxLevelOneGame);
        Assert.Equal(3, d.maxKillsOneGame);
        Assert.Equal(0, d.totalKills); // kills by the player are counted as they fall, not here
    }

    [Fact]
    public void GamePlayDataReset_ZeroesTheRoundWithLevelOne()
    {
        // Each member starts away from its reset value, so one that Reset forgot would show.
        // MaxLevel goes back to 1, not 0.
        var round = new GamePlayData { Kills = 1, GiantMeats = 2, Kinokos = 3, Explosives = 4, AttackTimes = 5, MaxLevel = 6, CoinGets = 7, IsFailPerfectBonus = true, IsFailNoMissBoss = true };
        round.Reset();
        Assert.Equal((0, 0, 0, 0, 0, 1, 0, false, false),
            (round.Kills, round.GiantMeats, round.Kinokos, round.Explosives, round.AttackTimes, round.MaxLevel, round.CoinGets, round.IsFailPerfectBonus, round.IsFailNoMissBoss));
    }

    [Fact]
    public void ReadsBeforeLoading_GiveTheStartingRecord()
    {
        // LoadData is never called, so the starting record must already be there once the store is
        // constructed.
        var store = new UserDataStore(new DataFolder());
        Assert.Equal("PLAYER", store.GetName());
        Assert.Equal(1, store.GetMaxLevelOneGame());
    }
}
