using Ringout.Engine.Audio;
using Ringout.Engine.Content;

namespace Ringout;

/// <summary>Writes every synthesized sound to a folder as 16-bit WAV files, for listening outside the game.</summary>
public static class SoundExport
{
    public static int Run(string folder)
    {
        SoundBank bank;
        try
        {
            bank = SoundBank.LoadContent();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"ringout: {e.Message}");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var written = Write(bank, folder);
            foreach (var f in written) Console.WriteLine(f);
            Console.WriteLine($"{bank.CueNames.Count} cues and {bank.MusicNames.Count} music loops written to {Path.GetFullPath(folder)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ringout: cannot write sounds to '{folder}': {e.Message}");
            return 1;
        }
    }

    /// <summary>Writes "cue_NAME.wav" for each cue and "music_NAME.wav" for one pass of each loop; returns the file names.</summary>
    public static List<string> Write(SoundBank bank, string folder)
    {
        var written = new List<string>();
        // Names come from our own content, but a file name must still never leave the folder.
        void Save(string prefix, RenderedSound sound)
        {
            var name = prefix + SafeName(sound.Name) + ".wav";
            File.WriteAllBytes(Path.Combine(folder, name), WavFile.Encode(sound));
            written.Add(name);
        }
        for (int i = 0; i < bank.CueNames.Count; i++) Save("cue_", bank.Cue(i));
        for (int i = 0; i < bank.MusicNames.Count; i++) Save("music_", bank.Music(i));
        return written;
    }

    private static string SafeName(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '_' or '-')) chars[i] = '_';
        return new string(chars);
    }
}
