using Ringout.Engine.Core;

namespace Ringout.Game.Progression;

/// <summary>The 32 ranks: index = 4 × tier + step. The index is also the rank icon's sprite number.</summary>
public enum RankType
{
    BronzeI = 0, BronzeII, BronzeIII, BronzeIV,
    SliverI, SliverII, SliverIII, SliverIV,
    GoldI, GoldII, GoldIII, GoldIV,
    PlatinumI, PlatinumII, PlatinumIII, PlatinumIV,
    PearlI, PearlII, PearlIII, PearlIV,
    OpalI, OpalII, OpalIII, OpalIV,
    RubyI, RubyII, RubyIII, RubyIV,
    SapphireI, SapphireII, SapphireIII, SapphireIV,
    MAX = 32,
}

/// <summary>Small operations on <see cref="RankType"/>.</summary>
public static class RankTypeSupplement
{
    public static int GetMax() => (int)RankType.MAX;

    public static int GetIndex(RankType target) => (int)target;

    /// <summary>A rank shown by a computer combatant: 0..30, the top rank excluded.</summary>
    public static int GetRandom(GameRandom random) => random.Range(0, (int)RankType.MAX - 1);

    /// <summary>The rich-text tag of a rank icon; ranks above 30 show the top icon.</summary>
    public static string GetSpriteTag(int inx) => inx >= 0 && inx < SpriteTags.Length ? SpriteTags[inx] : inx > 30 ? SpriteTags[31] : $"<sprite={inx}>";

    // Made once: the EXP bar asks for its icon every frame of a count-up.
    private static readonly string[] SpriteTags = MakeSpriteTags();

    private static string[] MakeSpriteTags()
    {
        var tags = new string[(int)RankType.MAX];
        for (int i = 0; i < tags.Length; i++) tags[i] = $"<sprite={i}>";
        return tags;
    }
}
