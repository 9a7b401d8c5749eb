/*
 * Renders a contact sheet of skin models to a PNG and checks that a picture of plausible size was
 * written. The test picks the skin ids, pairs each model's parts with a catalogue colour, applies
 * the view settings found in the environment and hands it all to ModelGallery.Render. Colours are
 * looked up by skin id, so the colour array is built for the whole library even when only a few
 * skins are drawn.
 */
using System.Globalization;
using Ringout.Demos;
using Ringout.Desktop.Window;
using Ringout.Game.Collection;
using Ringout.Game.Combat.Models;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Tests.Models;

/// <summary>
/// Draws the skin contact sheet to a PNG for looking at (run under a display, e.g. xvfb-run).
/// RINGOUT_GALLERY_OUT picks the file, RINGOUT_GALLERY_SKINS a comma list of skin ids,
/// RINGOUT_GALLERY_CELL the pixel size per skin, RINGOUT_GALLERY_COLUMNS the columns,
/// RINGOUT_GALLERY_YAW and RINGOUT_GALLERY_PITCH the view angles.
/// </summary>
[Collection("Raylib window")]
public class ModelGalleryTests
{
    private readonly WindowFixture fixture;

    public ModelGalleryTests(WindowFixture fixture) => this.fixture = fixture;

    public const string DefaultPath = "/tmp/ringout-models.png";

    [SkippableFact]
    public void TheGallery_DrawsEverySkin_ToAPicture()
    {
        fixture.Alone(() =>
        {
            Skip.IfNot(DisplayConnection.Hold(), "needs a display (run under xvfb-run)");
            var path = Environment.GetEnvironmentVariable("RINGOUT_GALLERY_OUT") ?? DefaultPath;
            var library = SkinModelLibrary.Load();
            var colours = CatalogueColours(library.Count);

            var ids = Enumerable.Range(0, library.Count).ToList();
            var only = Environment.GetEnvironmentVariable("RINGOUT_GALLERY_SKINS");
            // The given order and any repeats are kept. An entry that is not a number, such as the
            // empty one after a trailing comma, throws and fails the test.
            if (!string.IsNullOrWhiteSpace(only))
                ids = only.Split(',').Select(s => int.Parse(s.Trim(), CultureInfo.InvariantCulture)).ToList();
            var entries = ids.Select(id =>
            {
                var m = library.Get(id);
                return new ModelGallery.Entry($"{id} {m.Name}", m.Body.BySlot, m.Naka.BySlot, m.Saki.BySlot, colours[id], m.LooksBack);
            }).ToList();

            var options = new ModelGallery.Options();
            // An unset or unreadable variable makes TryParse return false, so the default option
            // stays; the settings below work the same way.
            if (int.TryParse(Environment.GetEnvironmentVariable("RINGOUT_GALLERY_CELL"), CultureInfo.InvariantCulture, out int cell))
                options = options with { Cell = cell };
            if (float.TryParse(Environment.GetEnvironmentVariable("RINGOUT_GALLERY_YAW"), CultureInfo.InvariantCulture, out float yaw))
                options = options with { ViewYaw = yaw };
            if (float.TryParse(Environment.GetEnvironmentVariable("RINGOUT_GALLERY_PITCH"), CultureInfo.InvariantCulture, out float pitch))
                options = options with { ViewPitch = pitch };
            if (int.TryParse(Environment.GetEnvironmentVariable("RINGOUT_GALLERY_COLUMNS"), CultureInfo.InvariantCulture, out int columns))
                options = options with { Columns = columns };
            // Avoids empty columns: 3 skins with 8 columns give a sheet 3 wide.
            if (ids.Count < options.Columns) options = options with { Columns = ids.Count };

            // Without this, a picture left by an earlier run could satisfy the size check below.
            if (File.Exists(path)) File.Delete(path);
            Assert.True(ModelGallery.Render(entries, path, options));
            Assert.True(new FileInfo(path).Length > 10_000, "the picture is suspiciously small");
        });
    }

    /// <summary>Each skin's first catalogue colour; a pleasant orange where the catalogue has none.</summary>
    private static EColor[] CatalogueColours(int count)
    {
        var result = Enumerable.Repeat(new EColor(1f, 0.72f, 0.19f), count).ToArray();
        var table = SkinTableData.Load();
        foreach (var item in table.items)
        {
            // The cast to uint turns a negative modelID into a huge number, so one comparison
            // rejects both ends of the range. If several items share a modelID, the last one that
            // yields a colour wins.
            if ((uint)item.modelID < (uint)count && item.GetMainColor(out var c, 0)) result[item.modelID] = c;
        }
        return result;
    }
}
