/*
 * Checks the hand-over of parts on single screens, without the whole hub where possible. The
 * theory puts a screen on an inactive object, lets GiveNothing hand it empty parts, then wakes it
 * under a log capture and compares the errors. The other test takes finished overlays from a
 * ScreensFixture and tries to initialise them again.
 */
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Progression;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

/// <summary>
/// Screens are handed their parts once, by the builder, before they wake: a part left out is named
/// when the screen wakes (and the screen still wakes), and a second hand-over is refused.
/// </summary>
public class PartsAtCreationTests
{
    /// <summary>
    /// The key selects the branch in GiveNothing and also names the holder. The messages are listed
    /// in the order they are logged.
    /// </summary>
    public static TheoryData<string, string[]> BareScreens() => new()
    {
        { "reward", ["objLayout is null.", "imgPiece is null.", "imgNew is null.", "textPiece is null.", "textExp is null.", "pieceData is null.", "objPack is null."] },
        { "gift", ["objLayout is null.", "textExp is null."] },
        { "login", ["objLayout is null.", "pieceConfig is null.", "btnClose is null.", "parentCell is null."] },
    };

    [Theory]
    [MemberData(nameof(BareScreens))]
    public void AScreenGivenNoParts_NamesEachMissingOneWhenItWakes(string screen, string[] expected)
    {
        var scene = new Scene("Bare");
        PhraseTable.Install(scene, new PhraseTable());
        var holder = new GameObject(scene, screen);
        // Adding the component to an active object would wake it before Init; the parts must be
        // handed over first, while the holder is inactive.
        holder.SetActive(false);
        GiveNothing(holder, screen);
        var lines = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) lines.Add(line); }))
            holder.SetActive(true);
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void AScreenAlreadyBuilt_RefusesASecondHandOver()
    {
        using var f = new ScreensFixture(cpus: 0);
        var reward = (RewardGetHandler)f.Ui.reward!;
        var gift = (PresentGetHandler)f.Ui.present!;
        Assert.Throws<InvalidOperationException>(() => reward.Init(null, null, null, null, null, null, null, null));
        Assert.Throws<InvalidOperationException>(() => gift.Init(null, null, null, null, null));
        // The refused call passed only nulls, so finding the layout afterwards shows that the
        // overlay was left as built.
        Assert.True(reward.Transform.Find("Layout") != null, "the overlay keeps the parts it was built with");
    }

    /// <summary>
    /// A name without a case adds no component, so nothing is logged and the comparison fails; a
    /// new row in BareScreens needs a case here.
    /// </summary>
    private static void GiveNothing(GameObject holder, string screen)
    {
        switch (screen)
        {
            case "reward":
                holder.AddComponent<RewardGetHandler>().Init(null, null, null, null, null, null, null, null);
                break;
            case "gift":
                holder.AddComponent<PresentGetHandler>().Init(null, null, null, null, null);
                break;
            case "login":
                // The login screen does get a loaded config and an empty list, and neither appears
                // among its expected messages.
                holder.AddComponent<LoginBonusHandler>().Init(LoginBonusConfig.Load(), null, null, null, null, [], null, null);
                break;
        }
    }
}
