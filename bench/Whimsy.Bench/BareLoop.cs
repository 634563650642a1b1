/*
 * Turns a dumped draw list into an array of prepared steps and replays that array in a frame loop
 * until the window closes or a frame limit is reached. Run reads the options and the list, opens
 * the window, and only then calls Load, because textures and fonts need the graphics context.
 * Sprite steps refer to pictures by index into the texture list that Load fills, so that list must
 * keep its order while the steps live. Clip steps share one stack of rectangles across a frame.
 * Repo finds the root folder from which the font path is built.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

/// <summary>
/// The floor the game is measured against: a plain raylib loop in a window of the same size, flags
/// and frame rate that replays one screen's draw list (dumped by the game in window pixels, texts
/// already broken into lines, pictures already rasterised) every frame, into an off-screen frame
/// shown at the end as the game's renderer does. Nothing is laid out, looked up or allocated per
/// frame. With no list it is a bare window clearing its background.
/// It prints the same lines the game's hidden bench hooks print, so one reader measures both.
/// </summary>
internal static class BareLoop
{
    /// <summary>
    /// Glyphs are rasterised once at this height and scaled to each text's own size when drawn, so
    /// a size of 32 draws them at half scale.
    /// </summary>
    private const int FontBaseSize = 64;
    /// <summary>
    /// A multiple of the text size: lines of size 20 start 24 pixels apart.
    /// </summary>
    private const float LineSpacing = 1.2f;

    /// <summary>
    /// The input and uniform names are those raylib's default vertex shader and batch supply, so
    /// renaming one would break the link. Colour becomes weighted luminance after tinting, while
    /// alpha is kept so that transparent edges still blend.
    /// </summary>
    private const string GrayCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private enum Kind { Rect, Sprite, Text, Clip, Unclip, Blur }

    /// <summary>
    /// One flat record serves all kinds, so which fields carry meaning depends on Kind. A Texture
    /// of -1 means no picture, and the sprite is then drawn as an outline.
    /// </summary>
    private readonly record struct Step(Kind Kind, Rectangle Box, Color Color, float Roundness = 0f, bool Gray = false, int Texture = -1,
        string? Line = null, Vector2 At = default, float Size = 0f, int DownSample = 0, int Iterations = 0);

    /// <summary>bare [LIST-FOLDER|-] [--stats N] [--exit-after-frames N] [--unthrottled] [--direct]; --direct draws straight into the window, blurs left out.</summary>
    public static int Run(string[] args)
    {
        // The folder counts only as the first argument. With "-", an option or nothing there, it
        // is null, the list is empty and the loop only clears.
        var folder = args.Length > 0 && args[0] != "-" && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : null;
        var every = Option(args, "--stats") ?? 0;
        var exitAfter = Option(args, "--exit-after-frames");
        var lines = folder is null ? [] : File.ReadAllLines(Path.Combine(folder, "list.txt"));
        var (width, height) = (540, 960);
        // A header such as "size 540 960" sets the window size. With any other first line the
        // default stays, though Load skips that line all the same.
        if (lines.Length > 0 && lines[0].Split(' ') is ["size", var w, var h])
            (width, height) = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
        var fontPath = Path.Combine(Repo.Root, "content", "fonts", "WenQuanYiMicroHei.ttf");

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(width, height, "bare");
        // A target of 0 lifts raylib's own frame cap; the vertical sync hint above is still
        // requested.
        RL.SetTargetFPS(args.Contains("--unthrottled") ? 0 : 60);
        var textures = new List<Texture2D>();
        var steps = Load(folder, lines, textures, fontPath, out var font, out var hasFont);
        var gray = RL.LoadShaderFromMemory(null, GrayCode);
        var frame = RL.LoadRenderTexture(width, height);
        // The blur works at a quarter of the window's width and height, so 540 by 960 becomes 135
        // by 240. The floor of 1 keeps a tiny window from asking for an empty texture.
        var blurA = RL.LoadRenderTexture(Math.Max(1, width >> 2), Math.Max(1, height >> 2));
        var blurB = RL.LoadRenderTexture(Math.Max(1, width >> 2), Math.Max(1, height >> 2));
        var backdrop = new Color(40, 36, 48, 255);
        var clips = new Stack<Rectangle>();
        // Taken after loading, so the first allocation figure covers the loop and not the setup.
        var mark = GC.GetAllocatedBytesForCurrentThread();
        long frames = 0;
        var direct = args.Contains("--direct");
        while (!RL.WindowShouldClose())
        {
            if (direct) RL.BeginDrawing();
            else RL.BeginTextureMode(frame);
            RL.ClearBackground(backdrop);
            // A list that leaves a clip open must not carry it into the next frame.
            clips.Clear();
            foreach (var s in steps)
            {
                switch (s.Kind)
                {
                    case Kind.Rect:
                        if (s.Gray) RL.BeginShaderMode(gray);
                        if (s.Roundness > 0f) RL.DrawRectangleRounded(s.Box, s.Roundness, 12, s.Color);
                        else RL.DrawRectangleRec(s.Box, s.Color);
                        if (s.Gray) RL.EndShaderMode();
                        break;
                    case Kind.Sprite:
                        if (s.Texture < 0)
                        {
                            RL.DrawRectangleLinesEx(s.Box, 3f, s.Color);
                            break;
                        }
                        if (s.Gray) RL.BeginShaderMode(gray);
                        var t = textures[s.Texture];
                        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), s.Box, Vector2.Zero, 0f, s.Color);
                        if (s.Gray) RL.EndShaderMode();
                        break;
                    case Kind.Text:
                        if (hasFont) RL.DrawTextEx(font, s.Line!, s.At, s.Size, 0f, s.Color);
                        break;
                    case Kind.Clip:
                        var r = s.Box;
                        // The scissor holds a single rectangle, so nesting is done here: each
                        // pushed clip is already cut by its parent, and the top of the stack alone
                        // is enough.
                        if (clips.TryPeek(out var outer)) r = Intersect(r, outer);
                        clips.Push(r);
                        Scissor(clips);
                        break;
                    case Kind.Unclip:
                        // A surplus unclip is ignored. Otherwise the enclosing clip comes back, or
                        // none if the stack is now empty.
                        if (clips.Count > 0) clips.Pop();
                        Scissor(clips);
                        break;
                    // In direct mode nothing is drawn into the off-screen frame, so there is no
                    // picture for the passes to read.
                    case Kind.Blur when direct:
                        break;
                    case Kind.Blur:
                        // The same passes over the same sizes as the game's blur, as plain copies.
                        RL.EndScissorMode();
                        // The frame must stop being the target before it can be read as a source,
                        // and the scissor had to go first because it would also cut the copies.
                        RL.EndTextureMode();
                        Pass(frame, blurA);
                        // Each round goes from A to B and back, so the result ends in blurA
                        // whatever the count. Two iterations make five passes with the first copy;
                        // zero leaves just the shrunken picture.
                        for (var i = 0; i < s.Iterations; i++)
                        {
                            Pass(blurA, blurB);
                            Pass(blurB, blurA);
                        }
                        RL.BeginTextureMode(frame);
                        // Render textures are stored bottom row first, so the negative source
                        // height turns the picture upright.
                        RL.DrawTexturePro(blurA.Texture, new Rectangle(0, 0, blurA.Texture.Width, -blurA.Texture.Height), s.Box, Vector2.Zero, 0f, Color.White);
                        // The clip was lifted for the passes, and the steps after the blur still
                        // rely on it.
                        Scissor(clips);
                        break;
                }
            }
            // A clip still open here would also cut the copy of the frame into the window.
            RL.EndScissorMode();
            if (!direct)
            {
                RL.EndTextureMode();
                RL.BeginDrawing();
                RL.ClearBackground(backdrop);
                RL.DrawTexturePro(frame.Texture, new Rectangle(0, 0, frame.Texture.Width, -frame.Texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
            }
            RL.EndDrawing();
            frames++;

            // Counted from the process's start, as the game counts its own.
            if (frames == 1) Say($"First scene frame shown after {SinceProcessStart():0} ms");
            if (frames == 3) Say("First 3 frames shown");
            if (every > 0 && frames % every == 0)
            {
                // The count is read before the message is built and the mark is reset after it is
                // printed, so the cost of reporting is not charged to the frames.
                var allocated = GC.GetAllocatedBytesForCurrentThread() - mark;
                Say($"Bench frame {frames} allocated {allocated}");
                mark = GC.GetAllocatedBytesForCurrentThread();
            }
            if (exitAfter is { } n && frames >= n) break;
        }
        // Graphics resources are released while the context still exists; CloseWindow destroys it.
        foreach (var t in textures) RL.UnloadTexture(t);
        if (hasFont) RL.UnloadFont(font);
        RL.UnloadShader(gray);
        RL.UnloadRenderTexture(frame);
        RL.UnloadRenderTexture(blurA);
        RL.UnloadRenderTexture(blurB);
        RL.CloseWindow();
        return 0;
    }

    private static double SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        // A parent process may time the arrival of these lines, so they must not wait in a buffer.
        Console.Out.Flush();
    }

    private static int? Option(string[] args, string name)
    {
        // The value is the argument after the name: "--stats 30" gives 30. A missing name, or a
        // name with nothing after it, gives null; a value that is not a whole number throws.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : null;
    }

    private static void Scissor(Stack<Rectangle> clips)
    {
        RL.EndScissorMode();
        // The position is cut to whole pixels and the size rounded up: X 10.6 with width 20.2
        // becomes 10 and 21.
        if (clips.TryPeek(out var r)) RL.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>
    /// Stretches the whole of one target over another. Call it with no texture mode open, since
    /// raylib does not nest them and ending one returns to the window. The clear keeps older
    /// contents from showing through.
    /// </summary>
    private static void Pass(RenderTexture2D from, RenderTexture2D to)
    {
        RL.BeginTextureMode(to);
        RL.ClearBackground(Color.Black);
        RL.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, Color.White);
        RL.EndTextureMode();
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        // Rectangles that do not meet give a size of zero rather than a negative one: spans 0 to
        // 10 and 20 to 30 give x 20 and width 0.
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // Everything a frame needs, made once: textures uploaded, the font built for the texts' code points, lines placed.
    private static Step[] Load(string? folder, string[] lines, List<Texture2D> textures, string fontPath, out Font font, out bool hasFont)
    {
        var inv = CultureInfo.InvariantCulture;
        // The size header is dropped. Fields are split at single spaces, so texts are stored
        // percent-escaped to keep their own spaces.
        var parsed = lines.Skip(1).Select(l => l.Split(' ')).ToList();
        // Printable ASCII, 32 to 126, is included whatever the list holds. The loop below adds the
        // texts' other characters, stepping two places over a surrogate pair.
        var codepoints = new HashSet<int>(Enumerable.Range(32, 95));
        foreach (var p in parsed.Where(p => p[0] == "text"))
            foreach (var line in p.Skip(12).Select(Uri.UnescapeDataString))
                for (var i = 0; i < line.Length; i += char.IsSurrogatePair(line, i) ? 2 : 1) codepoints.Add(char.ConvertToUtf32(line, i));
        var points = codepoints.ToArray();
        hasFont = File.Exists(fontPath);
        font = hasFont ? RL.LoadFontEx(fontPath, FontBaseSize, points, points.Length) : default;
        if (hasFont) RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

        var byFile = new Dictionary<string, int>(StringComparer.Ordinal);
        var steps = new List<Step>();
        foreach (var p in parsed)
        {
            float F(int i) => float.Parse(p[i], inv);
            Color C(int i) => new((byte)int.Parse(p[i], inv), (byte)int.Parse(p[i + 1], inv), (byte)int.Parse(p[i + 2], inv), (byte)int.Parse(p[i + 3], inv));
            // Fields 1 to 4 are the box. "rect 10 20 100 50 255 0 0 255 0.2 0" is a red box at 10,
            // 20, sized 100 by 50, with roundness 0.2 and no gray.
            var box = p.Length >= 5 && p[0] != "unclip" ? new Rectangle(F(1), F(2), F(3), F(4)) : default;
            switch (p[0])
            {
                case "rect": steps.Add(new Step(Kind.Rect, box, C(5), Roundness: F(9), Gray: p[10] == "1")); break;
                case "sprite":
                    var texture = -1;
                    // A "-" skips the lookup and leaves -1. A failed lookup sets the index to 0,
                    // which is why it is assigned again inside; a picture used by several sprites
                    // is uploaded once.
                    if (p[12] != "-" && !byFile.TryGetValue(p[12], out texture))
                    {
                        texture = textures.Count;
                        textures.Add(Upload(Path.Combine(folder!, p[12]), int.Parse(p[10], inv), int.Parse(p[11], inv)));
                        byFile[p[12]] = texture;
                    }
                    steps.Add(new Step(Kind.Sprite, box, C(5), Gray: p[9] == "1", Texture: texture));
                    break;
                case "text":
                    var size = F(5);
                    var colour = C(6);
                    var alignment = int.Parse(p[10], inv);
                    var texts = p.Skip(12).Select(Uri.UnescapeDataString).ToArray();
                    var lineHeight = size * LineSpacing;
                    // The gap after the last line is taken off: three lines of size 20 take 3 * 24
                    // - 4 = 68 pixels.
                    var total = texts.Length * lineHeight - (lineHeight - size);
                    // Alignment is a three by three grid: the quotient picks top, middle or
                    // bottom, the remainder left, centre or right. So 5 is middle right, and 68
                    // pixels of text in a box 100 high start 16 down.
                    var y = (alignment / 3) switch { 0 => box.Y, 2 => box.Y + box.Height - total, _ => box.Y + (box.Height - total) / 2f };
                    foreach (var text in texts)
                    {
                        var width = hasFont ? RL.MeasureTextEx(font, text, size, 0f).X : 0f;
                        var x = (alignment % 3) switch { 0 => box.X, 2 => box.X + box.Width - width, _ => box.X + (box.Width - width) / 2f };
                        // Only the drawn position is rounded; y keeps its fraction, so rounding
                        // errors do not add up over the lines.
                        steps.Add(new Step(Kind.Text, box, colour, Line: text, At: new Vector2(MathF.Round(x), MathF.Round(y)), Size: size));
                        y += lineHeight;
                    }
                    break;
                case "clip": steps.Add(new Step(Kind.Clip, box, default)); break;
                case "unclip": steps.Add(new Step(Kind.Unclip, default, default)); break;
                case "blur": steps.Add(new Step(Kind.Blur, box, default, DownSample: int.Parse(p[5], inv), Iterations: int.Parse(p[7], inv))); break;
            }
        }
        return [.. steps];
    }

    private static unsafe Texture2D Upload(string file, int width, int height)
    {
        // The file is bare pixels with no header, four bytes each, so it must hold width * height
        // * 4 bytes for the sizes given in the list.
        var rgba = File.ReadAllBytes(file);
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The upload copies the pixels to the graphics card, so the array need stay pinned
            // only for this call, and the image is not unloaded because its memory belongs to the
            // array.
            var texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            // Clamping keeps the bilinear filter from mixing in pixels of the opposite edge at the
            // borders.
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }
}

/// <summary>Where the repository is: the folder above the bench's own that holds Whimsy.slnx.</summary>
internal static class Repo
{
    /// <summary>
    /// Found once, on first use of the type; a failed search reaches the caller wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Whimsy.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Whimsy.slnx not found above the bench's folder; run it from the repository.");
    }
}
