// Rasterises the game's icon (an SVG) into square PNGs, one per size, for the window and for the
// desktop's icon theme. Run from the repository root:
//   dotnet run --project tools/Whimsy.Icons -- ICON.svg OUT-FOLDER [SIZE ...]      (sizes: 48 64 128 256)
// writes OUT-FOLDER/SIZE.png for each size; exits 1 when the picture does not render.
using SkiaSharp;
using Svg.Skia;

if (args.Length < 2)
{
    Console.Error.WriteLine("usage: ICON.svg OUT-FOLDER [SIZE ...]");
    return 2;
}
var sizes = args.Length > 2 ? args[2..].Select(int.Parse).ToArray() : [48, 64, 128, 256];
using var svg = new SKSvg();
if (svg.Load(args[0]) is not { } picture || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
{
    Console.Error.WriteLine($"{args[0]}: does not render");
    return 1;
}
Directory.CreateDirectory(args[1]);
foreach (var size in sizes)
{
    using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
    var canvas = surface.Canvas;
    canvas.Clear(SKColors.Transparent);
    var box = picture.CullRect;
    var scale = size / Math.Max(box.Width, box.Height);
    canvas.Scale(scale);
    canvas.Translate(-box.Left, -box.Top);
    canvas.DrawPicture(picture);
    using var image = surface.Snapshot();
    using var png = image.Encode(SKEncodedImageFormat.Png, 100);
    var path = Path.Combine(args[1], $"{size}.png");
    using (var file = File.Create(path)) png.SaveTo(file);
    Console.WriteLine($"wrote {path}");
}
return 0;
