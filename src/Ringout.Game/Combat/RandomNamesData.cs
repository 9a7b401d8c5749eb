using Ringout.Engine.Content;
using Ringout.Engine.Core;

namespace Ringout.Game.Combat;

/// <summary>
/// The names computer combatants are given, handed out through a shuffled index so that the
/// combatants of one round never share a name while the list is at least as long as the pool.
/// </summary>
public sealed class RandomNamesData : IValidatable
{
    public const string ContentPath = "combat/cpu_names.json";

    [ContentRequired]
    public List<string> Names { get; set; } = [];

    private int[] namesInx = [];

    public IReadOnlyList<int> NamesInx => namesInx;

    public static RandomNamesData Load(string path = ContentPath) => ContentLoader.Load<RandomNamesData>(path);

    public void Validate()
    {
        // Every computer combatant takes a name from here: an empty list would leave them all nameless.
        if (Names == null || Names.Count == 0) throw new ContentException(nameof(Names), "must hold at least one name");
        for (int i = 0; i < Names.Count; i++)
        {
            // Names are drawn on one-line tags: a line break or a control character would break them.
            Names[i] = Core.PrefsKey.StripControlCharacters(Names[i] ?? string.Empty);
            if (string.IsNullOrWhiteSpace(Names[i]))
                throw new ContentException(nameof(Names), "entry " + i + " is empty");
        }
    }

    /// <summary>A fresh permutation of the names (Fisher–Yates from the back).</summary>
    public void ShuffleIndex(GameRandom random)
    {
        int n = Names.Count;
        if (namesInx.Length != n) namesInx = new int[n];
        for (int i = 0; i < n; i++) namesInx[i] = i;
        for (int i = n - 1; i >= 0; i--)
        {
            int j = random.Range(0, i + 1);
            (namesInx[i], namesInx[j]) = (namesInx[j], namesInx[i]);
        }
    }

    /// <summary>The name at place <paramref name="from"/> of the current shuffle (clamped into the list).</summary>
    public string GetRandomName(int from)
    {
        int n = Names.Count;
        if (n == 0) return string.Empty;
        if (namesInx.Length != n)
        {
            namesInx = new int[n];
            for (int i = 0; i < n; i++) namesInx[i] = i;
        }
        from = Math.Clamp(from, 0, n - 1);
        return Names[namesInx[from]];
    }
}
