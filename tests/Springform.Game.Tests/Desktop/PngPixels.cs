using StbImageSharp;

namespace Springform.Game.Tests.Desktop;

/// <summary>The pixels of a PNG (what the window writes), for checking screenshots.</summary>
internal sealed class PngPixels
{
    private readonly byte[] _rgba;

    private PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at column x, row y (row 0 is the top of the image).</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Pixels given directly, 8-bit RGBA row by row from the top.</summary>
    public static PngPixels FromRgba(int width, int height, byte[] rgba) => new(width, height, rgba);

    public static PngPixels Read(string path)
    {
        using FileStream file = File.OpenRead(path);
        ImageResult image = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
        return new PngPixels(image.Width, image.Height, image.Data);
    }
}
