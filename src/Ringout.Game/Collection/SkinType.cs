namespace Ringout.Game.Collection;

/// <summary>The 43 character models. The value is the model id used in keys and tables.</summary>
public enum SkinType
{
    JIKI = 0,
    BIGRIG,
    CAR,
    COCK,
    DOG,
    FISH,
    IMOMUSHI,
    OTAMA,
    SUMO,
    TRAIN,
    USHI = 10,
    WANI,
    ZO,
    KAMO,
    PENGUIN,
    KAERU,
    BUTA,
    MAMMOTH,
    BURGER,
    HEBI,
    RIMUJIN = 20,
    MINO,
    FBDOG,
    SNAIL,
    MORNING,
    IRUKA,
    ASHIKA,
    BIKE,
    GHOST,
    KAME,
    KASEKI = 30,
    LION,
    OHASHI,
    PANDA,
    RACCOON,
    LONGONBUS,
    SAME,
    HORSE,
    KABOCHA,
    TURKEY,
    SANTA = 40,
    SUSHI,
    SPHINX = 42,
    MAX = 43,
}

/// <summary>Unlock state of one model, as stored under "SkinStatus" + id.</summary>
public enum SkinStatus
{
    Lock = 0,
    /// <summary>Unlocked; the "new" badge is still shown.</summary>
    UnlockShowNew = 1,
    /// <summary>Unlocked; the player has seen it.</summary>
    UnlockHideNew = 2,
}

public static class SkinTypeSupplement
{
    public static int GetMax() => (int)SkinType.MAX;

    public static int GetIndex(SkinType t) => (int)t;

    /// <summary>A model id, 0..42, drawn uniformly from <paramref name="random"/>.</summary>
    public static int GetRandom(Ringout.Engine.Core.GameRandom random) => random.Range(0, GetMax());

    /// <summary>True for a model id the catalogue can hold.</summary>
    public static bool IsValid(int id) => id >= 0 && id < GetMax();
}
