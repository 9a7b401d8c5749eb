using Ringout.Engine.UI;
using Ringout.Game.Stages;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

public class CountdownTextTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(-30L)]
    [InlineData(59L)]
    [InlineData(3600L + 61L)]
    [InlineData(6 * 3600L - 2L)]
    [InlineData(120 * 3600L + 7L)]
    public void MatchPagesWait_ShowsTheTextTheRulesFormat(long seconds)
    {
        // The page composes the wait in its label every frame; it must read as the rules give it.
        var label = new Label();
        label.Text = "before";
        MatchStageHandler.ShowRemain(label, "NEXT", seconds);
        Assert.Equal(MatchStageRun.FormatRemain("NEXT", seconds), label.Text);
    }
}
