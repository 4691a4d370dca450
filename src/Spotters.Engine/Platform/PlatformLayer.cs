using Spotters.Engine.Rendering;

namespace Spotters.Engine.Platform;

/// <summary>
/// Something of the platform drawn over the app, as a phone's full-screen ad or store sheet is. While one covers
/// the app the game's frame stands still: no game time passes and nothing of the game runs (no queue, no Update,
/// no routines); only the layers tick and draw.
/// </summary>
public interface IPlatformLayer
{
    /// <summary>True while it covers the app.</summary>
    bool CoversApp { get; }

    /// <summary>Every frame on the main thread, covered or not, before the game's part of the frame.</summary>
    void Tick(World world);

    /// <summary>After the game's drawing, in screen pixels.</summary>
    void Render(World world, IRenderer renderer);
}
