using System.Numerics;

namespace Skidline.Engine.Rendering;

/// <summary>
/// The view-projection whose inverse turns a pixel into the direction the sky is looked up in. A camera with an
/// oblique near plane (a mirror's clip plane) has its far plane tilted behind the eye for part of the view, which
/// would turn those directions around; the lens's own depth row keeps every direction pointing away from the eye.
/// </summary>
internal static class SkyProjection
{
    public static Matrix4x4 ViewProjection(Camera camera)
    {
        var p = camera.projectionMatrix;
        var lens = camera.ProjectionFromLens();
        p.M13 = lens.M13;
        p.M23 = lens.M23;
        p.M33 = lens.M33;
        p.M43 = lens.M43;
        return camera.worldToCameraMatrix * p;
    }
}
