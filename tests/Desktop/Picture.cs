using Raylib_cs;

namespace Responder.Tests.Desktop;

/// <summary>A PNG read back for checks: size and pixels (read through Raylib's image loader, no window needed).</summary>
internal sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    private readonly Color[,] _grid;
    private const int Cols = 64, Rows = 36;

    private Picture(int w, int h, Color[,] grid) { Width = w; Height = h; _grid = grid; }

    /// <summary>Loads the file and samples it on a 64×36 grid (plenty to tell a picture from a blank).</summary>
    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable PNG");
            var grid = new Color[Cols, Rows];
            for (int x = 0; x < Cols; x++)
                for (int y = 0; y < Rows; y++)
                    grid[x, y] = Raylib.GetImageColor(image, (x * 2 + 1) * image.Width / (Cols * 2), (y * 2 + 1) * image.Height / (Rows * 2));
            return new Picture(image.Width, image.Height, grid);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>How many different colours the samples hold (1 = a blank picture).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<(byte, byte, byte)>();
        foreach (var c in _grid) seen.Add((c.R, c.G, c.B));
        return seen.Count;
    }

    /// <summary>The sample nearest to a point given as fractions of the width and height.</summary>
    public Color At(float fx, float fy) =>
        _grid[Math.Clamp((int)(fx * Cols), 0, Cols - 1), Math.Clamp((int)(fy * Rows), 0, Rows - 1)];
}
