namespace HushHouse.Desktop.Ui;

/// <summary>Engine colours (0..1 floats) as Raylib colours (bytes).</summary>
internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this HushHouse.Engine.Rendering.Color c) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
