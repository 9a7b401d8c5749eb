namespace Ringout.Game.Game;

/// <summary>Who holds the frame's back-key press until a handler takes it (the game controller).</summary>
public interface IBackKeyFlag
{
    /// <summary>Set in a late step when the back key went down; whatever is still set a frame later
    /// was not taken (and quits from the title).</summary>
    bool FlagBackKey { get; set; }
}
