// Draws SVG pictures side by side into one PNG, each on a card with its file name, so a designer
// can look at many pictures at once (library illustrations, a level's art, ending pictures).
// Run from the repository root:
//   dotnet run --project tools/Whimsy.ArtSheet -- OUT.png [--cell 160] [--columns 8] [--background #RRGGBB] FILE.svg|FOLDER ...
using SkiaSharp;
using Svg.Skia;

// Arguments become settings and a file list, then one surface sized for the whole grid is filled
// card by card, in list order, and saved. A picture that does not render leaves its card blank and
// turns the exit code to 1, but the rest are still drawn.
var files = new List<string>();
string? output = null;
var cell = 160;
var columns = 8;
var background = new SKColor(0xFD, 0xF6, 0xEC);
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--cell" when i + 1 < args.Length: cell = int.Parse(args[++i]); break;
        case "--columns" when i + 1 < args.Length: columns = int.Parse(args[++i]); break;
        case "--background" when i + 1 < args.Length: background = SKColor.Parse(args[++i]); break;
        default:
            // The first argument that is not an option is the output, so it must come before the
            // pictures. A folder adds its own SVG files in name order, without subfolders.
            if (output is null) output = args[i];
            else if (Directory.Exists(args[i])) files.AddRange(Directory.GetFiles(args[i], "*.svg").Order(StringComparer.Ordinal));
            else files.Add(args[i]);
            break;
    }
}
if (output is null || files.Count == 0)
{
    Console.Error.WriteLine("usage: OUT.png [--cell N] [--columns N] [--background #RRGGBB] FILE.svg|FOLDER ...");
    return 2;
}

const int Label = 22;
columns = Math.Min(columns, files.Count);
// Rounds up, so a part-filled row counts: 10 files in 8 columns give 17 / 8 = 2 rows.
var rows = (files.Count + columns - 1) / columns;
using var surface = SKSurface.Create(new SKImageInfo(columns * cell, rows * (cell + Label), SKColorType.Rgba8888, SKAlphaType.Premul));
var canvas = surface.Canvas;
canvas.Clear(background);
using var font = new SKFont(SKTypeface.Default, 13);
using var ink = new SKPaint { Color = new SKColor(0x3B, 0x3A, 0x6B), IsAntialias = true };
var failed = 0;
for (var i = 0; i < files.Count; i++)
{
    var x = i % columns * cell;
    var y = i / columns * (cell + Label);
    using var svg = new SKSvg();
    if (svg.Load(files[i]) is not { } picture || picture.CullRect.Width <= 0)
    {
        Console.Error.WriteLine($"{files[i]}: does not render");
        failed++;
        continue;
    }
    var box = picture.CullRect;
    // Fits the longer side, leaving 6 pixels at each end: in a 160 cell a 32 by 16 picture scales
    // by 4.625 to 148 by 74.
    var scale = (cell - 12) / Math.Max(box.Width, box.Height);
    canvas.Save();
    // The calls act on the picture in reverse: its corner moves to the origin, then it is scaled,
    // then centred on the card.
    canvas.Translate(x + (cell - box.Width * scale) / 2, y + (cell - box.Height * scale) / 2);
    canvas.Scale(scale);
    canvas.Translate(-box.Left, -box.Top);
    canvas.DrawPicture(picture);
    canvas.Restore();
    var name = Path.GetFileNameWithoutExtension(files[i]);
    canvas.DrawText(name.Length > 22 ? name[..22] : name, x + 6, y + cell + 15, SKTextAlign.Left, font, ink);
}
using var image = surface.Snapshot();
using var data = image.Encode(SKEncodedImageFormat.Png, 100);
File.WriteAllBytes(output, data.ToArray());
Console.WriteLine($"{output}: {files.Count - failed} pictures");
return failed == 0 ? 0 : 1;
