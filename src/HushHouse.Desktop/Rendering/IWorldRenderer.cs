using HushHouse.Engine;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene of the active camera into the window, after the background is cleared and before
/// the UI goes on top. Created once the window exists and disposed before it closes (it owns GPU data).
/// </summary>
public interface IWorldRenderer : IDisposable
{
    void Draw(GameEngine engine, int width, int height);
}

/// <summary>Draws nothing: the background colour and the UI only.</summary>
public sealed class NullWorldRenderer : IWorldRenderer
{
    public void Draw(GameEngine engine, int width, int height) { }
    public void Dispose() { }
}
