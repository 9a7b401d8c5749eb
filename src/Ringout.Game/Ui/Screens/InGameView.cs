using System.Collections;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The screen over a round in play: name tags, the kill or coin counter, the stage title, the
/// ready-go countdown with its finger hint, the victory and ring-out banners.
/// </summary>
[Screen("hud", "a round in play: name tags, counter, stage title")]
public sealed class InGameView : ScreenView
{
    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.StartRound();
        yield break;
    }
}
