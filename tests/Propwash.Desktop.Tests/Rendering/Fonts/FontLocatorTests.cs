/*
 * Checks how FontLocator.Find chooses a regular and a bold font file. Its first argument answers a
 * font query with a path or null, and its second lists the folders to search when no usable answer
 * comes. The tests pass lambdas and a temporary folder, so the fonts installed on the machine do
 * not matter.
 */
using Propwash.Desktop.Rendering.Fonts;

namespace Propwash.Desktop.Tests.Rendering.Fonts;

public class FontLocatorTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Font(string relative)
    {
        var path = Path.Combine(_folder.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }

    [Fact]
    public void Fontconfigs_answers_are_used_when_they_are_loadable_files()
    {
        var regular = Font("a/Inter-Regular.ttf");
        var bold = Font("a/Inter-Bold.otf");
        // The bold answer ends in a newline, which must be trimmed before the path can match.
        var found = FontLocator.Find(p => p.Contains("Bold") ? bold + "\n" : regular, []);
        Assert.Equal((regular, bold), found);
    }

    [Fact]
    public void A_family_without_a_bold_face_has_no_bold_font()
    {
        var regular = Font("Solo.ttf");
        // The bold query gets the regular file back, and that counts as having no bold face.
        Assert.Equal((regular, null), FontLocator.Find(_ => regular, []));
    }

    [Fact]
    public void Without_fontconfig_well_known_files_are_found_in_the_font_folders()
    {
        // FreeSans is there as a rival that DejaVu Sans must beat.
        Font("truetype/freefont/FreeSans.ttf");
        var regular = Font("truetype/dejavu/DejaVuSans.ttf");
        var bold = Font("truetype/dejavu/DejaVuSans-Bold.ttf");
        Assert.Equal((regular, bold), FontLocator.Find(_ => null, [_folder.Path, Path.Combine(_folder.Path, "missing")]));
    }

    [Fact]
    public void Answers_that_raylib_cannot_load_fall_through_to_the_folders_then_to_nothing()
    {
        var bitmap = Font("misc/6x13.pcf");
        // The bitmap font exists and is also in the searched folder, so it must be refused in both
        // places; the next case has a fitting extension but no file.
        Assert.Equal((null, null), FontLocator.Find(_ => bitmap, [_folder.Path]));
        Assert.Equal((null, null), FontLocator.Find(_ => Path.Combine(_folder.Path, "gone.ttf"), [_folder.Path]));
    }
}
