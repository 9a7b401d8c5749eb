using Ringout.Engine;

namespace Ringout.Game.Ui;

// The screens the hub hands over to but that are built elsewhere: the roulette, the reward
// display, the offline gift and the new-skin popups. The hub talks to them
// through these seams and leaves a path out while a seam is empty.

/// <summary>The prize roulette opened by the results screen's Next-game offer.</summary>
public interface IRouletteScreen
{
    void Initialize();

    /// <summary>Opens the roulette for the player's round score.</summary>
    void Setup(int score);

    bool IsDisplaying();

    Action<int>? CallbackGetExp { get; set; }
    Action? CallbackGetPiece { get; set; }
    Action? CallbackNoThanks { get; set; }

    /// <summary>Called each time the pointer passes a cell while the wheel spins (a roulette
    /// without the call stays silent while it spins).</summary>
    Action? CallbackTick { get => null; set { } }
}

/// <summary>The reward display that presents an EXP or piece reward before it is booked.</summary>
public interface IRewardScreen
{
    /// <summary>Switches the display's container on, as the hub does once at creation.</summary>
    void ActivateContainer();

    void RewardGetExp(int exp);

    void RewardGetPiece(bool save);

    Action<GameObject>? CallbackFlyingPoint { get; set; }
    Action<int>? CallbackGetExp { get; set; }
    Action? CallbackWhenPieceToExp { get; set; }

    /// <summary>Books EXP at once without stars: a presentation cut short still pays what it showed.</summary>
    Action<int>? CallbackBookNow { get; set; }
}

/// <summary>The offline EXP gift.</summary>
public interface IGiftScreen
{
    void ShowLayout(bool show);

    /// <summary>The multiplied amount and whether it is the largest multiplier.</summary>
    Action<int, bool>? CallbackClickBonus { get; set; }
    Action<int>? CallbackClickRecieve { get; set; }

    /// <summary>The sponsor break of the multiplied offer was watched and the amount is being paid.</summary>
    void OnBonusPaid(int exp);
}

/// <summary>One new-skin popup under the hub's popup parent.</summary>
public interface INewSkinPopup
{
    void Initialize();

    /// <summary>The popup is present and shown.</summary>
    bool IsShowing { get; }

    void Show(bool show);

    void AddSkin(int id);
}
