using Ringout.Engine.Audio;
using Ringout.Engine.Content;
using Ringout.Game.Core;

namespace Ringout.Game.Audio;

/// <summary>Which cues each game event sounds, and which loop plays on the title, in a round and in a boss round.</summary>
public sealed class SoundEventTable
{
    public const string File = "audio/events.json";

    [ContentRequired] public Dictionary<GameEvent, string[]> events = new();
    [ContentRequired] public string titleMusic = "";
    [ContentRequired] public string roundMusic = "";
    [ContentRequired] public string bossMusic = "";

    public static SoundEventTable Load() => ContentLoader.Load<SoundEventTable>(File);

    /// <summary>The cue ids of every event, by <see cref="GameEvent"/> value; a name the bank lacks is a content error.</summary>
    public int[][] Resolve(SoundBank bank)
    {
        var table = new int[Enum.GetValues<GameEvent>().Length][];
        for (int i = 0; i < table.Length; i++) table[i] = [];
        foreach (var (e, cues) in events)
        {
            var ids = new int[cues.Length];
            for (int i = 0; i < cues.Length; i++)
            {
                ids[i] = bank.CueId(cues[i]);
                if (ids[i] < 0) throw new ContentException(File, "events." + e, $"no cue named '{cues[i]}' in {SoundBank.CueFile}");
            }
            table[(int)e] = ids;
        }
        foreach (var m in new[] { titleMusic, roundMusic, bossMusic })
            if (bank.MusicId(m) < 0) throw new ContentException(File, "music", $"no music named '{m}' in {SoundBank.MusicFolder}/");
        return table;
    }
}
