/*
 * Loads the shipped notice and review settings through ContentLoader and checks them as data, so a
 * bad edit to the content fails here and not in play. Reminders are checked against the channel
 * table and the phrase table they refer to, and the review links for their form. No link is
 * opened.
 */
using System.Globalization;
using Ringout.Engine.Content;
using Ringout.Game.Services;

namespace Ringout.Game.Tests.Services;

/// <summary>The notice and review settings the game ships.</summary>
public class ServiceContentLintTests
{
    [Fact]
    public void EveryReminder_UsesAKnownChannel_AndHasItsPhrases()
    {
        var config = ContentLoader.Load<NoticeConfigData>(NoticeConfigData.ContentPath);
        var phrases = PhraseTable.LoadFromContent();

        Assert.NotEmpty(config.ChannelTable);
        Assert.Equal(config.ChannelTable.Count, config.ChannelTable.Select(c => c.Id).Distinct().Count());
        Assert.All(config.ChannelTable, c => Assert.False(string.IsNullOrWhiteSpace(c.Id + c.Name + c.Description)));
        Assert.NotEmpty(config.NoticeTable);
        Assert.Equal(config.NoticeTable.Count, config.NoticeTable.Select(n => n.Intent).Distinct().Count());
        // The phrase keys are built from this id, so two reminders sharing one would show the same
        // texts.
        Assert.Equal(config.NoticeTable.Count, config.NoticeTable.Select(n => n.translationID).Distinct().Count());
        foreach (var n in config.NoticeTable)
        {
            // channelInx is a position in ChannelTable, not a channel's Id, so reordering the
            // table changes which channel a reminder uses.
            Assert.InRange(n.channelInx, 0, config.ChannelTable.Count - 1);
            Assert.False(string.IsNullOrWhiteSpace(n.Intent));
            // One delay is enough: a NextDaysHour of 7 passes alone, while 6 needs AfterHours or
            // AfterMinutes above zero.
            Assert.True(n.NextDaysHour > 6 || n.AfterHours > 0 || n.AfterMinutes > 0, "reminder " + n.translationID + " would fire at once");
            Assert.True(phrases.ExistsAsText(string.Format(CultureInfo.InvariantCulture, NoticeData.KeyTitle, n.translationID)));
            Assert.True(phrases.ExistsAsText(string.Format(CultureInfo.InvariantCulture, NoticeData.KeyContent, n.translationID)));
        }
    }

    [Fact]
    public void TheReviewLinks_AreAbsoluteHttpsAddresses()
    {
        var config = ContentLoader.Load<ReviewConfigData>(ReviewConfigData.ContentPath);
        foreach (var url in new[] { config.url_android, config.url_ios, config.url_policy })
        {
            // A null or relative address makes TryCreate return false, and the failure message
            // then shows the address.
            Assert.True(Uri.TryCreate(url, UriKind.Absolute, out var uri), url);
            Assert.Equal("https", uri!.Scheme);
        }
    }
}
