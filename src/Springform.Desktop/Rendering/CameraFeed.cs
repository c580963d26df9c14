using Springform.Engine;

namespace Springform.Desktop.Rendering;

/// <summary>Where the 3D view looks from this frame.</summary>
internal sealed class CameraFeed
{
    public CameraView Current(Runtime runtime)
    {
        _ = runtime;
        return CameraView.Default;
    }
}
