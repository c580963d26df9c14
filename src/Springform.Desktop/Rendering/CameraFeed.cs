using Springform.Engine;

namespace Springform.Desktop.Rendering;

/// <summary>
/// Where the 3D view looks from this frame: the camera rig's view once a virtual camera has been
/// live, else a fixed view of the origin. The rig's shake applies to either. Across a scene reload
/// the rig holds its last view until the new scene's camera takes over, so the view never jumps
/// back to the fixed one in between.
/// </summary>
internal sealed class CameraFeed
{
    private bool _rigSeen;

    public CameraView Current(Runtime runtime)
    {
        CameraRig? rig = runtime.GetSystem<CameraRig>();
        if (rig is null) return CameraView.Default;
        if (rig.LiveCamera is not null) _rigSeen = true;
        CameraState state = rig.State;
        if (_rigSeen) return new CameraView(state.Position, state.Target, state.Up, state.FieldOfView);
        CameraView fixedView = CameraView.Default;
        Vec3 shake = state.Position - rig.UnshakenState.Position;
        return fixedView with { Position = fixedView.Position + shake, Target = fixedView.Target + shake };
    }
}
