using Ringout.Game.Core;
using Ringout.Game.Progression;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Progression;

public class GiftAndLoginTests
{
    private static readonly DateTime T = new(2027, 1, 3, 9, 30, 0, DateTimeKind.Local);

    [Fact]
    public void OfflineGift_CountsWholeMinutesOfTheSameDay_AndTheFullGiftAfterADayChange()
    {
        using var box = new Sandbox(T);
        // First launch ever: the counting starts, no gift.
        Assert.Equal(0, OfflineGift.ComputeOfflineGift(box.Prefs, T));
        Assert.Equal(T, box.Prefs.GetDate(PrefsKey.GiftExpDate));
        // 59 s later: nothing yet, and the moment is kept so the minute is not lost.
        Assert.Equal(0, OfflineGift.ComputeOfflineGift(box.Prefs, T.AddSeconds(59)));
        Assert.Equal(T, box.Prefs.GetDate(PrefsKey.GiftExpDate));
        // 10 minutes: 10 EXP; it stays owed until it is paid.
        Assert.Equal(10, OfflineGift.ComputeOfflineGift(box.Prefs, T.AddMinutes(10.5)));
        Assert.Equal(T, box.Prefs.GetDate(PrefsKey.GiftExpDate));
        OfflineGift.MarkPaid(box.Prefs, T.AddMinutes(10));
        Assert.Equal(0, OfflineGift.ComputeOfflineGift(box.Prefs, T.AddMinutes(10.9)));
        // The next day, whatever the hour: the full gift.
        Assert.Equal(OfflineGift.MaxGiftExp, OfflineGift.ComputeOfflineGift(box.Prefs, new DateTime(2027, 1, 4, 0, 1, 0)));
        // Over 1000 minutes on one day: capped.
        OfflineGift.MarkPaid(box.Prefs, new DateTime(2027, 1, 5, 0, 0, 0));
        Assert.Equal(OfflineGift.MaxGiftExp, OfflineGift.ComputeOfflineGift(box.Prefs, new DateTime(2027, 1, 5, 23, 0, 0)));
        // A clock set back on the same day: no gift rather than a negative one.
        OfflineGift.MarkPaid(box.Prefs, new DateTime(2027, 1, 6, 12, 0, 0));
        Assert.Equal(0, OfflineGift.ComputeOfflineGift(box.Prefs, new DateTime(2027, 1, 6, 11, 0, 0)));
    }

    [Fact]
    public void OfflineGift_WithAnUnreadableMoment_StartsCountingAgain()
    {
        using var box = new Sandbox(T);
        box.Prefs.SetString(PrefsKey.GiftExpDate, "yesterday-ish");
        Assert.Equal(0, OfflineGift.ComputeOfflineGift(box.Prefs, T));
        Assert.Equal(T, box.Prefs.GetDate(PrefsKey.GiftExpDate));
    }

    [Fact]
    public void LoginBonus_IsDueOncePerCalendarDay_AndCountsDaysOpened()
    {
        using var box = new Sandbox(T);
        Assert.True(LoginBonus.IsLoginBonusDue(box.Prefs, T));
        // The due check alone uses nothing up: a quit before the page shows keeps the day.
        Assert.True(LoginBonus.IsLoginBonusDue(box.Prefs, T));
        Assert.Equal(0, LoginBonus.UseToday(box.Prefs, T));
        Assert.False(LoginBonus.IsLoginBonusDue(box.Prefs, T.AddHours(14)));
        var day2 = T.AddDays(1).Date;
        Assert.True(LoginBonus.IsLoginBonusDue(box.Prefs, day2));
        Assert.Equal(1, LoginBonus.UseToday(box.Prefs, day2));
        Assert.False(LoginBonus.IsLoginBonusDue(box.Prefs, day2.AddHours(23)));
        // A week away is one more day opened, not a streak broken or skipped.
        var later = T.AddDays(7);
        Assert.True(LoginBonus.IsLoginBonusDue(box.Prefs, later));
        Assert.Equal(2, LoginBonus.UseToday(box.Prefs, later));
    }

    [Fact]
    public void LoginBonus_WithAnUnreadableDate_IsDueAndKeepsCounting()
    {
        using var box = new Sandbox(T);
        box.Prefs.SetInt(PrefsKey.LoginBonusIndex, 5);
        box.Prefs.SetString(PrefsKey.LoginBonusDate, "not a date");
        Assert.True(LoginBonus.IsLoginBonusDue(box.Prefs, T));
        Assert.Equal(6, LoginBonus.UseToday(box.Prefs, T));
        Assert.False(LoginBonus.IsLoginBonusDue(box.Prefs, T));
    }

    [Fact]
    public void LoginTable_Cycles_AndReplacesOwnedSkinsAndEmptyDays()
    {
        using var fx = new Collection.SkinFixture();
        var config = new LoginBonusConfig
        {
            table =
            [
                new LoginBonusData { Content = LoginBonusType.Exp, Count = 50 },
                new LoginBonusData { Content = LoginBonusType.Skin, Skin = (Ringout.Game.Collection.SkinType)Collection.SkinFixture.Kill100 },
                new LoginBonusData { Content = LoginBonusType.Skin, Skin = (Ringout.Game.Collection.SkinType)Collection.SkinFixture.Kill10 },
                new LoginBonusData { Content = LoginBonusType.None },
            ],
        };
        fx.Skins.UnlockSkin(Collection.SkinFixture.Kill100);
        Assert.Equal(50, config.GetData(4, fx.Skins).Count);
        Assert.Same(config.SkinNullData, config.GetData(1, fx.Skins));
        Assert.Equal(LoginBonusType.Skin, config.GetData(2, fx.Skins).Content);
        Assert.Same(config.DefaultData, config.GetData(3, fx.Skins));
    }
}
