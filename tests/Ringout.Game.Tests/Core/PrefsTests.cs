/*
 * Checks how Prefs turns typed values into stored preferences and back: flags as integers, dates
 * as text, composed keys, and a user name that is cleaned and shortened. Tests that touch storage
 * open their own Sandbox, whose Prefs write to a store in a fresh folder. Going through
 * Prefs.Backend reaches that store directly, so a test can plant a raw value or see what was
 * really written. Unreadable dates are also checked through the log lines the sandbox captures.
 */
using Ringout.Engine.Storage;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Core;

public class PrefsTests
{
    [Theory]
    [InlineData(5, true)]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void GetBool_IsTrueForAnyStoredIntegerButZero(int stored, bool expected)
    {
        using var box = new Sandbox();
        box.Prefs.SetInt("Flag", stored);
        // The default passed is the opposite of the expected answer, so a read that ignored the
        // stored integer and fell back would fail.
        Assert.Equal(expected, box.Prefs.GetBool("Flag", !expected));
    }

    [Fact]
    public void GetBool_OfAMissingKey_IsTheDefault_AndSetBoolStoresOneOrZero()
    {
        using var box = new Sandbox();
        Assert.True(box.Prefs.GetBool(PrefsKey.RouletteFirstTime, PrefsKey.RouletteFirstTimeDefault));
        box.Prefs.SetBool(PrefsKey.RouletteFirstTime, false);
        // The fallback 7 is neither 0 nor 1, so getting 0 proves that false was written rather
        // than left as a missing key.
        Assert.Equal(0, box.Prefs.GetInt(PrefsKey.RouletteFirstTime, 7));
        box.Prefs.SetBool(PrefsKey.AttackInverse, true);
        Assert.Equal(1, box.Prefs.GetInt(PrefsKey.AttackInverse, 7));
    }

    /// <summary>
    /// The row with id 0 shows that zero is appended like other numbers and not dropped.
    /// </summary>
    [Theory]
    [InlineData(PrefsKey.SkinStatus, 12, "SkinStatus12")]
    [InlineData(PrefsKey.SkinColorMask, 3, "SkinColorMask3")]
    [InlineData(PrefsKey.SkinColorInx, 0, "SkinColorInx0")]
    [InlineData(PrefsKey.IsDoneHintEvent, 42, "IsDoneHintEvent42")]
    public void CompositeKeys_AreTheBaseFollowedByTheNumber(string baseKey, int id, string expected)
        => Assert.Equal(expected, PrefsKey.Compose(baseKey, id));

    [Fact]
    public void PieceKeys_PutThePatternRightAfterTheSkin_AndTheShortcutsAgree()
    {
        Assert.Equal("PieceStatus7B", PrefsKey.PieceStatusOf(7, "B"));
        Assert.Equal("SkinStatus12", PrefsKey.SkinStatusOf(12));
        Assert.Equal("SkinColorMask3", PrefsKey.SkinColorMaskOf(3));
        Assert.Equal("SkinColorUnlock5", PrefsKey.SkinColorUnlockOf(5));
    }

    [Fact]
    public void Preferences_SurviveARestartOfTheStore()
    {
        using var box = new Sandbox();
        box.Prefs.SetInt(PrefsKey.SkinStatusOf(12), 2);
        box.Prefs.SetFloat("Volume", 0.25f);
        box.Prefs.SetString(PrefsKey.UserId, "abc");
        box.Prefs.SetDate(PrefsKey.LoginBonusDate, new DateTime(2026, 2, 28, 23, 59, 58, DateTimeKind.Local));
        // The second store reads from the folder, so pending changes have to reach the disk before
        // it is opened.
        box.Prefs.Backend.FlushIfDirty();

        var reopened = new Prefs(PreferenceStore.Open(box.Folder));

        Assert.Equal(2, reopened.GetInt(PrefsKey.SkinStatusOf(12), 0));
        Assert.Equal(0.25f, reopened.GetFloat("Volume", 1f));
        Assert.Equal("abc", reopened.GetString(PrefsKey.UserId, ""));
        Assert.True(reopened.TryGetDate(PrefsKey.LoginBonusDate, out var d));
        // DateTime equality compares ticks and ignores Kind, so this literal without a Kind
        // matches the local time stored above.
        Assert.Equal(new DateTime(2026, 2, 28, 23, 59, 58), d);
    }

    [Fact]
    public void DeleteAll_RemovesEveryKey()
    {
        using var box = new Sandbox();
        box.Prefs.SetInt("A", 1);
        box.Prefs.SetString("B", "b");
        box.Prefs.DeleteAll();
        Assert.False(box.Prefs.HasKey("A"));
        Assert.False(box.Prefs.HasKey("B"));
        // C is written after the wipe, which shows the store still accepts values and lets
        // DeleteKey be checked by itself.
        box.Prefs.SetInt("C", 1);
        box.Prefs.DeleteKey("C");
        Assert.False(box.Prefs.HasKey("C"));
    }

    [Fact]
    public void Dates_RoundTripToTheTickInOneInvariantForm()
    {
        using var box = new Sandbox();
        // A tick is 100 nanoseconds, so 1234567 ticks add 0.1234567 seconds and fill all seven
        // decimals of the stored text; a form with fewer decimals would lose some of them.
        var when = new DateTime(2026, 12, 31, 23, 59, 59, DateTimeKind.Local).AddTicks(1234567);

        box.Prefs.SetDate(PrefsKey.PieceGetDate, when);

        Assert.Equal("2026-12-31T23:59:59.1234567", box.Prefs.GetString(PrefsKey.PieceGetDate, ""));
        Assert.True(box.Prefs.TryGetDate(PrefsKey.PieceGetDate, out var back));
        Assert.Equal(when, back);
        Assert.Equal(when.Ticks, back.Ticks);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026/05/01 18:30:00")]
    [InlineData("2026-13-01T00:00:00.0000000")]
    public void MissingOrUnreadableDates_CountAsNoDate(string? stored)
    {
        using var box = new Sandbox();
        // The null row stands for a key that was never written, so nothing is stored for it.
        if (stored != null) box.Prefs.SetString(PrefsKey.MatchStageDate, stored);

        Assert.False(box.Prefs.TryGetDate(PrefsKey.MatchStageDate, out _));
        Assert.Null(box.Prefs.GetDate(PrefsKey.MatchStageDate));
        // The warning is required just for text that is present but unreadable; for a missing or
        // empty value this test makes no demand on the log.
        if (!string.IsNullOrEmpty(stored))
            Assert.Contains(box.Lines, l => l.Text.StartsWith("<color=orange><b>Prefs : Unreadable date in MatchStageDate", StringComparison.Ordinal));
    }

    [Fact]
    public void UserName_DefaultsToPlayer()
    {
        using var box = new Sandbox();
        Assert.Equal("PLAYER", box.Prefs.GetUserName());
    }

    /// <summary>
    /// The limit counts characters as a reader sees them, not UTF-16 units. The twenty plain
    /// letters therefore end at O, the fifteenth, while a kept name may be longer than 15 in string
    /// length.
    /// </summary>
    [Theory]
    [InlineData("Short", "Short")]
    [InlineData("ABCDEFGHIJKLMNOPQRST", "ABCDEFGHIJKLMNO")]
    // 14 letters then an emoji that is a surrogate pair: the emoji is the 15th character and stays whole.
    [InlineData("ABCDEFGHIJKLMN\U0001F98AXYZ", "ABCDEFGHIJKLMN\U0001F98A")]
    // A family emoji (several code points joined) counts as one character.
    [InlineData("ABCDEFGHIJKLMN\U0001F468\u200D\U0001F469\u200D\U0001F467!", "ABCDEFGHIJKLMN\U0001F468\u200D\U0001F469\u200D\U0001F467")]
    // Fifteen emoji are 30 UTF-16 units and are kept whole.
    [InlineData("🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊", "🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊")]
    public void UserName_IsCutToFifteenCharactersWithoutSplittingOne(string typed, string kept)
    {
        using var box = new Sandbox();
        box.Prefs.SetUserName(typed);
        Assert.Equal(kept, box.Prefs.GetUserName());
        // Reading the backend shows that the name was already cut when it was stored, not just
        // when it was read.
        Assert.Equal(kept, box.Prefs.Backend.GetString(PrefsKey.UserName));
    }

    [Fact]
    public void UserName_StoredTooLongByOtherMeans_IsCutWhenRead()
    {
        using var box = new Sandbox();
        // Writing through the backend skips the cut that SetUserName makes, so the full twenty
        // letters are in the store.
        box.Prefs.Backend.SetString(PrefsKey.UserName, "ABCDEFGHIJKLMNOPQRST");
        // The plain GetString applies the limit to this key as well, so callers that bypass
        // GetUserName still get at most fifteen characters.
        Assert.Equal("ABCDEFGHIJKLMNO", box.Prefs.GetString(PrefsKey.UserName, PrefsKey.UserNameDefault));
    }

    /// <summary>
    /// Order matters in the third row: cleaning first drops the line break and leaves room for O as
    /// the fifteenth character, whereas cutting first would spend a place on the break and end at
    /// N. Names with nothing visible left, including plain spaces, are shown as PLAYER.
    /// </summary>
    [Theory]
    [InlineData("a\nb\r\nc\td\u0000e", "abcde")]
    [InlineData("\u2028Ann\u2029\u0085", "Ann")]
    [InlineData("ABCDEFGHIJKLMN\nOPQ", "ABCDEFGHIJKLMNO")] // cleaned first, then cut
    [InlineData("", "PLAYER")]
    [InlineData("\r\n\t", "PLAYER")]
    [InlineData("   ", "PLAYER")]
    public void AStoredName_IsShownOnOneLine_AndAnEmptyOneAsPlayer(string stored, string shown)
    {
        using var box = new Sandbox();
        box.Prefs.Backend.SetString(PrefsKey.UserName, stored);
        Assert.Equal(shown, box.Prefs.GetUserName());

        // Typed into the title's field, the name is stored clean.
        box.Prefs.SetUserName(stored);
        // char.IsControl covers the tab, the null and U+0085, but U+2028 and U+2029 are separator
        // characters it does not report, so they are tested by value.
        Assert.DoesNotContain(box.Prefs.Backend.GetString(PrefsKey.UserName), c => char.IsControl(c) || c == '\u2028' || c == '\u2029');
        Assert.Equal(shown, box.Prefs.GetUserName());
    }

    [Fact]
    public void AHugeUnreadableDate_IsQuotedShortInTheLog()
    {
        using var box = new Sandbox();
        // The value is far longer than the 300 characters allowed for the whole log line, so
        // quoting it in full would fail the length check below.
        box.Prefs.SetString(PrefsKey.LastPlayingDate, new string('<', 1_280_000));

        Assert.False(box.Prefs.TryGetDate(PrefsKey.LastPlayingDate, out _));
        // Single both fetches the line and proves that the one failed read logged it exactly once.
        var line = Assert.Single(box.Lines, l => l.Text.Contains("Unreadable date in LastPlayingDate", StringComparison.Ordinal));
        Assert.True(line.Text.Length < 300, $"a log line of {line.Text.Length} characters");
        Assert.Contains("(1280000 characters)", line.Text);
    }
}
