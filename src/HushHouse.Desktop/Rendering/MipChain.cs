using HushHouse.Engine.Rendering;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// A texture with all its smaller levels down to 1 × 1, one after another in one RGBA array as Raylib uploads
/// them. Made on the CPU (each texel the mean of four): asking a software renderer to make them costs the
/// first texture of a run over a hundred milliseconds of the main thread.
/// </summary>
public sealed class MipChain
{
    private MipChain(int width, int height, int levels, byte[] data)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Data = data;
    }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    public byte[] Data { get; }

    public static MipChain From(TexturePixels pixels)
    {
        int w = pixels.Width, h = pixels.Height, levels = 1, total = w * h * 4;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += lw * lh * 4;
        }
        var data = new byte[total];
        pixels.Rgba.CopyTo(data, 0);
        int src = 0, sw = w, sh = h, dst = w * h * 4;
        for (var level = 1; level < levels; level++)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < 4; c++)
                    {
                        var sum = data[src + (y0 * sw + x0) * 4 + c] + data[src + (y0 * sw + x1) * 4 + c]
                            + data[src + (y1 * sw + x0) * 4 + c] + data[src + (y1 * sw + x1) * 4 + c];
                        data[dst + (y * dw + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return new MipChain(w, h, levels, data);
    }
}
