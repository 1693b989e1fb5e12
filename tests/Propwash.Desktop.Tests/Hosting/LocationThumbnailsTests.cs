/*
 * Checks how location pictures are queued, drawn, saved as PNG files and found again on a later
 * start. Each test builds location files in its own temporary folder and gives the service a fake
 * Draw that counts its calls, so the count tells a drawn picture from one read back. A new
 * Service() over the same folder plays the part of a restart: it shares the saved files and the
 * counter, but not what an earlier service holds in memory. Ask drives a request to its end
 * through Request and RenderNext.
 */
using Propwash.Desktop.Hosting;
using Propwash.Desktop.Rendering;
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.UI;
using Propwash.Game.Content;
using Propwash.Game.Scenes;

namespace Propwash.Desktop.Tests.Hosting;

public sealed class LocationThumbnailsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    /// <summary>
    /// Counts Draw calls across all services a test makes. xUnit builds a new instance of the class
    /// for each test, so it starts at zero.
    /// </summary>
    private int _drawn;

    public void Dispose() => _folder.Dispose();

    private string Thumbnails => Path.Combine(_folder.Path, LocationThumbnails.FolderName);

    private LocationThumbnails Service(string? dataDir = null) => new(dataDir ?? _folder.Path, Draw, _log);

    /// <summary>A gradient, so a picture read back can be told from a flat one.</summary>
    private Picture Draw(LocationDefinition location)
    {
        // Counted before drawing, so it goes up once per call whatever becomes of the picture.
        _drawn++;
        var picture = new Picture(LocationThumbnailRenderer.Width, LocationThumbnailRenderer.Height, location.Name);
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
                picture.SetPixel(x, y, new Color(x / 480f, y / 270f, 0.5f));
        picture.Apply();
        return picture;
    }

    /// <summary>
    /// Writes a copy of the shipped Meadow file under the given name and loads it. The tail is
    /// added after the JSON, so "\n" changes the file's bytes while the location it describes stays
    /// the same.
    /// </summary>
    private LocationDefinition Location(string name = "Meadow", string tail = "")
    {
        string path = _folder.File(name + ".json");
        File.WriteAllText(path, File.ReadAllText(Path.Combine(LocationCatalog.DefaultFolder, "Meadow.json")) + tail);
        return LocationFile.Load(path).Definition!;
    }

    /// <summary>
    /// Returns the picture whether the callback runs inside Request, as for a saved file, or later
    /// from RenderNext. The loop also ends when RenderNext has nothing left to do, so a refused
    /// location gives null instead of hanging.
    /// </summary>
    private static Picture? Ask(LocationThumbnails service, LocationDefinition location)
    {
        Picture? got = null;
        service.Request(location, p => got = p);
        while (got is null && service.RenderNext()) { }
        return got;
    }

    [Fact]
    public void A_picture_is_drawn_once_then_read_from_the_data_folder_on_the_next_start()
    {
        var meadow = Location();
        var first = Service();
        Picture? got = null;
        first.Request(meadow, p => got = p);
        // With no saved file, Request only queues the work; the callback waits for RenderNext.
        Assert.Null(got);
        Assert.True(first.RenderNext());
        Assert.NotNull(got);
        Assert.Equal(1, _drawn);

        var next = Service();
        Picture? cached = null;
        next.Request(meadow, p => cached = p);

        // The callback has already run inside Request, so nothing is waiting and the counter stays
        // at 1.
        Assert.NotNull(cached);
        Assert.False(next.HasWaiting);
        Assert.Equal(1, _drawn);
        // The red value drawn here is 400 / 480, about 0.83. Comparing two decimals leaves room
        // for the rounding of colours stored in a PNG.
        Assert.Equal(got!.GetPixel(400, 20).R, cached!.GetPixel(400, 20).R, 2);
        Assert.Equal(got.GetPixel(10, 250).G, cached.GetPixel(10, 250).G, 2);
        Assert.Single(Directory.GetFiles(Thumbnails), f => Path.GetFileName(f) == LocationThumbnails.FileName(meadow));
    }

    [Fact]
    public void Asking_twice_before_the_picture_is_drawn_draws_it_once_and_hands_both_the_same_picture()
    {
        var meadow = Location();
        var service = Service();
        var got = new List<Picture>();
        service.Request(meadow, got.Add);
        service.Request(meadow, got.Add);
        while (service.RenderNext()) { }
        // A request made after the drawing is answered as well, with the very same object as the
        // first two.
        service.Request(meadow, got.Add);

        Assert.Equal(1, _drawn);
        Assert.Equal(3, got.Count);
        Assert.All(got, p => Assert.Same(got[0], p));
    }

    [Fact]
    public void A_changed_location_file_is_drawn_again_and_only_that_scenes_older_picture_goes()
    {
        var quarry = Location("Quarry");
        Ask(Service(), quarry);
        var before = Location();
        Ask(Service(), before);
        // Shares the "Meadow-" start with the saved pictures, so a clean-up that went by that
        // prefix alone would delete it.
        File.WriteAllText(Path.Combine(Thumbnails, "Meadow-notes.txt"), "the pilot's own file");
        var after = Location(tail: "\n");

        // One added newline is enough to change the picture's file name, which is how an edited
        // location misses its old picture.
        Assert.NotEqual(LocationThumbnails.FileName(before), LocationThumbnails.FileName(after));
        Assert.NotNull(Ask(Service(), after));

        // One drawing each for Quarry, the first Meadow and the changed Meadow.
        Assert.Equal(3, _drawn);
        var left = Directory.GetFiles(Thumbnails).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal([LocationThumbnails.FileName(after)!, "Meadow-notes.txt", LocationThumbnails.FileName(quarry)!], left);
    }

    /// <summary>
    /// Four ways a saved file can be unusable. The first 60 bytes of a PNG hold its signature and
    /// header but not the whole image, and the 64 by 36 picture is a valid PNG that must still be
    /// refused for its size.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "garbage", "not a png at all"u8.ToArray() },
        { "empty", [] },
        { "cut short", PngPictures.Encode(new Picture(480, 270))[..60] },
        { "another size", PngPictures.Encode(new Picture(64, 36)) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_saved_picture_is_drawn_again_and_replaced_with_one_log_line(string damage, byte[] content)
    {
        var meadow = Location();
        Directory.CreateDirectory(Thumbnails);
        // Uses the name the service will look for, so the bad content is found as if it were a
        // saved picture.
        string file = Path.Combine(Thumbnails, LocationThumbnails.FileName(meadow)!);
        File.WriteAllBytes(file, content);

        Assert.NotNull(Ask(Service(), meadow));

        Assert.Equal(1, _drawn);
        Assert.Single(_log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
        // Reading the file back shows that the bad content was overwritten, not just skipped. The
        // damage text serves as the failure message.
        Assert.True(PngPictures.Decode(File.ReadAllBytes(file), "read back") is { Width: 480 }, damage);
    }

    [Fact]
    public void A_picture_that_cannot_be_saved_is_still_shown_and_the_failure_is_one_error_line()
    {
        var meadow = Location();
        // Saving fails in this folder, yet the callback must still receive the drawn picture.
        var service = Service(_folder.UnwritableFolder());

        Assert.NotNull(Ask(service, meadow));
        Assert.Single(_log.Errors, l => l.Contains("could not be saved", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../Meadow")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void A_scene_name_that_is_not_a_plain_file_name_gets_no_picture_and_writes_nothing(string name)
    {
        // Changes nothing but the name of a valid location, so the name alone causes the refusal.
        var odd = Location() with { Name = name };

        Assert.Null(LocationThumbnails.FileName(odd));
        Assert.Null(Ask(Service(), odd));
        Assert.Equal(0, _drawn);
        // Even the thumbnails folder must not appear, so the name has to be refused before
        // anything touches the disk.
        Assert.False(Directory.Exists(Thumbnails));
    }
}
