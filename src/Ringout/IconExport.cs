using Ringout.Demos;
using Ringout.Game.Collection;
using Ringout.Game.Combat.Models;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout;

/// <summary>
/// Draws the app icons from the character a new player sees on the title (the first skin, in its
/// first catalogue colour) with the game's own renderer: once large, then scaled down to each size
/// so the small ones stay smooth. Needs a display (the packaging script runs it under Xvfb).
/// </summary>
public static class IconExport
{
    public static readonly int[] Sizes = [48, 64, 128, 256, 512];
    public const int TitleSkin = 0;

    /// <summary>Writes "ringout-SIZE.png" for every size into <paramref name="folder"/>.</summary>
    public static int Run(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var library = SkinModelLibrary.Load();
            var model = library.Get(TitleSkin);
            var colour = new EColor(1f, 0.72f, 0.19f);
            foreach (var item in SkinTableData.Load().items)
                if (item.modelID == TitleSkin && item.GetMainColor(out var c, 0)) { colour = c; break; }
            var entry = new ModelGallery.Entry("ringout", model.Body.BySlot, model.Naka.BySlot, model.Saki.BySlot, colour, model.LooksBack);
            var big = Path.Combine(folder, "ringout-1024.png");
            var options = new ModelGallery.Options { Columns = 1, Cell = 1024, Labels = false, ViewYaw = 30f, ViewPitch = 18f, Distance = 4.6f };
            if (!ModelGallery.Render([entry], big, options))
            {
                Console.Error.WriteLine($"ringout: cannot write the icon picture to '{folder}'");
                return 1;
            }
            foreach (int size in Sizes)
            {
                var path = Path.Combine(folder, $"ringout-{size}.png");
                if (!ModelGallery.WriteScaled(big, path, size))
                {
                    Console.Error.WriteLine($"ringout: cannot write '{path}'");
                    return 1;
                }
                Console.WriteLine(path);
            }
            File.Delete(big);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ringout: cannot write icons to '{folder}': {e.Message}");
            return 1;
        }
    }
}
