using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace Pack.Art;

/// <summary>Draws SVG text to pixels with SkiaSharp and Svg.Skia, and packs pictures into sprite atlas files.</summary>
public static class ArtRenderer
{
    /// <summary>Space left between sprites on a sheet, so filtering never reads a neighbour.</summary>
    public const int Padding = 2;

    /// <summary>The renderer's versions, part of every stamp: a new renderer may draw the same text otherwise.</summary>
    public static string Version =>
        $"SkiaSharp {typeof(SKCanvas).Assembly.GetName().Version}; Svg.Skia {typeof(SKSvg).Assembly.GetName().Version}";

    public static byte[] RenderPng(ArtPicture picture)
    {
        using var bitmap = Render(picture, out _);
        return Encode(bitmap);
    }

    /// <summary>The file's bytes: a PNG, or an atlas (JSON with the sheet as Base64 PNG and each sprite's rectangle,
    /// y measured from the sheet's bottom, and its nine-slice border when it has one).</summary>
    public static byte[] Render(ArtOutput output)
    {
        if (!output.IsAtlas)
            return RenderPng(output.Pictures[0]);
        var drawn = output.Pictures.Select(p => (Picture: p, Bitmap: Render(p, out var border), Border: border)).ToList();
        try
        {
            var places = Pack(drawn.Select(d => (d.Bitmap.Width, d.Bitmap.Height)).ToList(), out int sheetW, out int sheetH);
            using var sheet = new SKBitmap(new SKImageInfo(sheetW, sheetH, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(sheet))
            {
                canvas.Clear(SKColors.Transparent);
                using var copy = new SKPaint { BlendMode = SKBlendMode.Src };
                for (int i = 0; i < drawn.Count; i++)
                {
                    using var image = SKImage.FromBitmap(drawn[i].Bitmap);
                    canvas.DrawImage(image, places[i].X, places[i].Y, new SKSamplingOptions(SKFilterMode.Nearest), copy);
                }
            }
            using var stream = new MemoryStream();
            using (var json = new Utf8JsonWriter(stream))
            {
                json.WriteStartObject();
                json.WriteString("texture", Convert.ToBase64String(Encode(sheet)));
                json.WriteStartArray("sprites");
                for (int i = 0; i < drawn.Count; i++)
                {
                    var (picture, bitmap, border) = drawn[i];
                    json.WriteStartObject();
                    json.WriteString("name", picture.Name);
                    json.WriteNumber("x", places[i].X);
                    json.WriteNumber("y", sheetH - places[i].Y - bitmap.Height);
                    json.WriteNumber("width", bitmap.Width);
                    json.WriteNumber("height", bitmap.Height);
                    if (border != null)
                    {
                        json.WriteStartArray("border");
                        foreach (var b in border) json.WriteNumberValue(b);
                        json.WriteEndArray();
                    }
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            return stream.ToArray();
        }
        finally
        {
            foreach (var d in drawn) d.Bitmap.Dispose();
        }
    }

    private static SKBitmap Render(ArtPicture picture, out float[]? border)
    {
        var (width, height, b) = picture.ReadFrame();
        border = b;
        using var svg = new SKSvg();
        SKPicture? drawing;
        var (shapes, runs) = ArtText.HasText(picture.Svg) ? ArtText.Split(picture.Svg, picture.Origin) : (picture.Svg, []);
        try
        {
            drawing = svg.FromSvg(shapes);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"{picture.Origin}: the SVG does not draw: {e.Message}");
        }
        if (drawing == null)
            throw new InvalidDataException($"{picture.Origin}: the SVG does not draw");
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var cull = drawing.CullRect;
        if (cull.Width > 0 && cull.Height > 0)
            canvas.Scale(width / cull.Width, height / cull.Height);
        canvas.DrawPicture(drawing);
        if (runs.Count > 0)
            ArtText.Draw(canvas, runs, picture.Origin);
        canvas.Flush();
        return bitmap;
    }

    private static byte[] Encode(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Shelf packing, tallest first: the narrowest power-of-two sheet width (at least the widest picture) whose
    /// height does not pass its width, the height cut to what is used. Places are top-left, y down.
    /// </summary>
    public static List<(int X, int Y)> Pack(IReadOnlyList<(int W, int H)> sizes, out int sheetWidth, out int sheetHeight)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i).ToList();
        int widest = sizes.Max(s => s.W) + Padding;
        for (int width = 64; ; width *= 2)
        {
            if (width < widest) continue;
            var places = new (int X, int Y)[sizes.Count];
            int x = 0, y = 0, shelf = 0;
            foreach (var i in order)
            {
                var (w, h) = sizes[i];
                if (x + w > width)
                {
                    y += shelf + Padding;
                    x = 0;
                    shelf = 0;
                }
                places[i] = (x, y);
                x += w + Padding;
                shelf = Math.Max(shelf, h);
            }
            int height = y + shelf;
            if (height <= width || width >= 8192)
            {
                sheetWidth = width;
                sheetHeight = height;
                return places.ToList();
            }
        }
    }
}
