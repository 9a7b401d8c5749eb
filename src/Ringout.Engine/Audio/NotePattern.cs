using System.Globalization;
using Ringout.Engine.Content;

namespace Ringout.Engine.Audio;

/// <summary>One note of a pattern: where it starts and how long it lasts, in steps.</summary>
/// <param name="Frequency">Hertz, or 0 for a hit token that plays the voice's own pitch.</param>
public readonly record struct PatternNote(int Step, int Length, float Frequency);

/// <summary>
/// A tracker-style line of tokens, one per step: a note name with its octave ("C4", "F#5",
/// "Bb3") starts a note, "x" starts a hit at the voice's own pitch, "-" holds the note before it,
/// "." is silence. Whitespace and "|" (bar lines, for the reader) separate tokens.
/// </summary>
public sealed class NotePattern
{
    private NotePattern(PatternNote[] notes, int steps)
    {
        Notes = notes;
        Steps = steps;
    }

    public IReadOnlyList<PatternNote> Notes { get; }
    public int Steps { get; }

    public static NotePattern Parse(string text)
    {
        var notes = new List<PatternNote>();
        int step = 0;
        foreach (var token in text.Split([' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case ".":
                    break;
                case "-":
                    if (notes.Count == 0 || notes[^1].Step + notes[^1].Length != step)
                        throw new ContentException("notes", $"'-' at step {step} holds nothing");
                    notes[^1] = notes[^1] with { Length = notes[^1].Length + 1 };
                    break;
                case "x":
                    notes.Add(new PatternNote(step, 1, 0f));
                    break;
                default:
                    notes.Add(new PatternNote(step, 1, NoteFrequency(token)));
                    break;
            }
            step++;
        }
        if (step == 0) throw new ContentException("notes", "the pattern is empty");
        return new NotePattern(notes.ToArray(), step);
    }

    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    /// <summary>Equal temperament with A4 at 440 Hz.</summary>
    public static float NoteFrequency(string name)
    {
        if (name.Length < 2) throw new ContentException("notes", $"'{name}' is not a note");
        char letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G') throw new ContentException("notes", $"'{name}' is not a note");
        int semis = Semitones[letter - 'A'];
        int i = 1;
        if (name[i] == '#') { semis++; i++; }
        else if (name[i] == 'b') { semis--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 9)
            throw new ContentException("notes", $"'{name}' has no octave 0..9");
        int midi = 12 * (octave + 1) + semis;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
