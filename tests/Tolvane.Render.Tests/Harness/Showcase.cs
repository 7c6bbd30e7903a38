namespace Tolvane.Render.Tests.Harness;

/// <summary>
/// Keeps a test's capture as a named picture when TOLVANE_SCREENSHOTS names a folder: how the
/// README's screenshots are made again (see docs/screenshots).
/// </summary>
public static class Showcase
{
    public static void Keep(RenderedImage image, string name)
    {
        if (Environment.GetEnvironmentVariable("TOLVANE_SCREENSHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(image.Path, Path.Combine(folder, name + ".png"), overwrite: true);
        }
    }
}
