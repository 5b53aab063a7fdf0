namespace Fareway.Platform.Core;

/// <summary>Draws a world's scene and UI once a frame. The headless host has none; the desktop host draws through its window.</summary>
public interface IWorldRenderer
{
    void Draw(World world);
}
