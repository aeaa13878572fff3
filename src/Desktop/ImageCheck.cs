using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The screenshot check of the smoke run: the file must be a readable image and not one flat colour
/// (the most common colour covering at most 99.9% of the pixels). Needs no window.
/// </summary>
public static class ImageCheck
{
    public static unsafe int Run(string path)
    {
        if (RegularFile.Problem(path) is string problem)
        {
            Console.Error.WriteLine($"check-image: {path}: {problem}.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Console.Error.WriteLine($"check-image: {path} is not a readable image.");
            return 1;
        }
        var colors = Raylib.LoadImageColors(image);
        int total = image.Width * image.Height;
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < total; i++)
        {
            var c = colors[i];
            int key = c.R | (c.G << 8) | (c.B << 16) | (c.A << 24);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        int top = counts.Values.Max();
        double share = (double)top / total;
        Console.WriteLine($"check-image: {path}: {image.Width}x{image.Height}, {counts.Count} colours, the most common covers {share:P1}");
        if (counts.Count < 2 || share > 0.999)
        {
            Console.Error.WriteLine($"check-image: {path} is a single flat colour.");
            return 1;
        }
        return 0;
    }
}
