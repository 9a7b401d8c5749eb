namespace Ringout.Game.Ui.Screens;

/// <summary>The daily login bonus page as the title drives it.</summary>
public interface ILoginBonusPage
{
    /// <summary>Whether a login bonus is due today (moves the stored day on when the day changed).</summary>
    bool CheckDate();

    void Initialize();

    void SetShow();

    bool IsDisplay { get; }

    /// <summary>Runs after the page has closed.</summary>
    Action? CallbackAfterEnding { get; set; }
}

/// <summary>The offline EXP gift as the title drives it.</summary>
public interface IOfflineGiftPage
{
    /// <summary>Whether EXP is waiting since the last visit.</summary>
    bool CheckGift();

    void ShowGift();

    bool IsShowing { get; }
}
