// Draws the bitmap art that ships in content/ (everything else is hand-written SVG).
// Run from the repository root: dotnet run --project tools/Whimsy.ArtGen
using SkiaSharp;

var outDir = args.Length > 0 ? args[0] : Path.Combine("content", "demo");
Directory.CreateDirectory(outDir);
WriteBalloon(Path.Combine(outDir, "balloon.png"));
Console.WriteLine($"Wrote {outDir}/balloon.png");

// A round balloon on a transparent background: its corners are see-through, which the
// alpha hit-test threshold demonstration relies on.
static void WriteBalloon(string path)
{
    const int size = 256;
    using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(100, 90), 150,
            [new SKColor(0xFF, 0x9A, 0xA2), new SKColor(0xD6, 0x33, 0x5A)], SKShaderTileMode.Clamp);
        using var fill = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawOval(new SKRect(28, 12, 228, 222), fill);
        using var shine = new SKPaint { Color = new SKColor(255, 255, 255, 150), IsAntialias = true };
        canvas.DrawOval(new SKRect(70, 50, 110, 100), shine);
        using var knot = new SKPaint { Color = new SKColor(0xB0, 0x25, 0x48), IsAntialias = true };
        canvas.DrawPath(SKPath.ParseSvgPathData("M118 220 L138 220 L128 238 Z"), knot);
    }
    using var image = SKImage.FromBitmap(bitmap);
    using var data = image.Encode(SKEncodedImageFormat.Png, 100);
    using var file = File.Create(path);
    data.SaveTo(file);
}
