using Raylib_cs;

namespace Desktop;

/// <summary>The screenshot check of the smoke run: an image that exists, loads and is not one flat colour.</summary>
internal static class ImageCheck
{
    /// <summary>0 when the image has at least two colours, 1 otherwise; says which on standard output.</summary>
    public static unsafe int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.WriteLine($"check-image: {path} does not exist");
            return 1;
        }

        Image image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Console.WriteLine($"check-image: {path} is not a readable image");
            return 1;
        }

        try
        {
            int count = image.Width * image.Height;
            Color* pixels = Raylib.LoadImageColors(image);
            if (pixels == null || count <= 0)
            {
                Console.WriteLine($"check-image: {path} has no pixels");
                return 1;
            }

            try
            {
                Color first = pixels[0];
                var distinct = new HashSet<int>();
                for (int i = 0; i < count && distinct.Count < 64; i++)
                {
                    Color p = pixels[i];
                    distinct.Add(p.R | (p.G << 8) | (p.B << 16) | (p.A << 24));
                }

                if (distinct.Count < 2)
                {
                    Console.WriteLine($"check-image: {path} ({image.Width}x{image.Height}) is a single colour {first.R},{first.G},{first.B},{first.A}");
                    return 1;
                }

                Console.WriteLine($"check-image: {path} ({image.Width}x{image.Height}) ok, {(distinct.Count >= 64 ? "64+" : distinct.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))} colours");
                return 0;
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
