using System.Numerics;
using Skidline.Engine.Objects;

namespace Skidline.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Sky material behind everything (solid background colour when there is none).</summary>
    Skybox = 1,
    /// <summary>The background colour.</summary>
    SolidColor = 2,
    /// <summary>Only the depth buffer: draws over what earlier cameras left.</summary>
    Depth = 3,
    /// <summary>Nothing is cleared.</summary>
    Nothing = 4,
}

/// <summary>
/// A view of the scene. Cameras render in order of <see cref="depth"/> (lowest first) into their
/// <see cref="targetTexture"/> or the screen. Matrices are row-vector (System.Numerics): the view looks down −Z in
/// view space (OpenGL style) and the projection maps to OpenGL clip space (depth −1…1).
/// Screen points are in pixels from the bottom-left corner; viewport points are 0–1 from the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    private float fov = 60f;
    private float near = 0.3f;
    private float far = 1000f;
    private float orthoSize = 5f;
    private bool ortho;
    private float aspectValue = -1f;
    private Matrix4x4? customView;
    private Matrix4x4? customProjection;

    public float fieldOfView { get => fov; set => fov = value; }
    public float nearClipPlane { get => near; set => near = value; }
    public float farClipPlane { get => far; set => far = value; }
    public bool orthographic { get => ortho; set => ortho = value; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize { get => orthoSize; set => orthoSize = value; }

    /// <summary>Render order: lower depths render first.</summary>
    public float depth { get; set; }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    /// <summary>Layers this camera draws: bit n set = objects on layer n show.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>The render texture this camera draws into; null draws to the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Width over height; follows the target (texture or screen) until set.</summary>
    public float aspect
    {
        get => aspectValue > 0 ? aspectValue : pixelWidth / (float)System.Math.Max(1, pixelHeight);
        set => aspectValue = value;
    }

    public void ResetAspect() => aspectValue = -1f;

    /// <summary>Pixels of what this camera draws into.</summary>
    public int pixelWidth => targetTexture is { } t ? t.width : Screen.width;

    public int pixelHeight => targetTexture is { } t ? t.height : Screen.height;

    /// <summary>World to view space; set it to override the transform until <see cref="ResetWorldToCameraMatrix"/>.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get => customView ?? ViewFromTransform();
        set => customView = value;
    }

    public void ResetWorldToCameraMatrix() => customView = null;

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Invert(worldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>View to clip space; set it to override the lens until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => customProjection ?? ProjectionFromLens();
        set => customProjection = value;
    }

    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>The projection this camera's lens gives (ignores a set matrix).</summary>
    public Matrix4x4 ProjectionFromLens() =>
        ortho ? Orthographic(orthoSize, aspect, near, far) : Perspective(fov, aspect, near, far);

    private Matrix4x4 ViewFromTransform()
    {
        var t = transform;
        var rigid = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        Matrix4x4.Invert(rigid, out var inv);
        return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>An OpenGL perspective projection (row-vector): vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>An OpenGL orthographic projection (row-vector) showing ±size vertically.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        float w = size * aspect;
        return new Matrix4x4(
            1 / w, 0, 0, 0,
            0, 1 / size, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    // ---------- points and rays ----------

    /// <summary>Viewport point (0–1 from bottom-left) of a world point; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector4.Transform(new Vector4(world, 1), worldToCameraMatrix);
        var clip = Vector4.Transform(view, projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-20f ? 1e-20f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -view.Z);
    }

    /// <summary>Screen point (pixels from bottom-left) of a world point; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        // Distance along the view axis, not along the ray.
        var forward = Vector3.TransformNormal(-Vector3.UnitZ, cameraToWorldMatrix);
        forward = Vector3.Normalize(forward);
        float along = Vector3.Dot(ray.direction, forward);
        if (ortho)
            return ray.origin + ray.direction * (viewport.Z - near);
        return ray.origin + ray.direction * (viewport.Z / System.Math.Max(along, 1e-6f));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the camera through a viewport point (from the near plane when orthographic, else the eye).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Matrix4x4.Invert(worldToCameraMatrix * projectionMatrix, out var inv);
        float x = viewport.X * 2 - 1, y = viewport.Y * 2 - 1;
        var n = Unproject(new Vector4(x, y, -1, 1), inv);
        var f = Unproject(new Vector4(x, y, 1, 1), inv);
        var origin = ortho ? n : Vector3.Transform(Vector3.Zero, cameraToWorldMatrix);
        return new Ray(origin, f - n);
    }

    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0));

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 inv)
    {
        var p = Vector4.Transform(clip, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    // ---------- the engine's list ----------

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in RenderingState.Current.Cameras)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>The camera rendering right now (inside its OnPreRender … OnPostRender), else null.</summary>
    public static Camera? current => RenderingState.Current.CurrentCamera;

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static Camera[] allCameras => RenderingState.Current.Cameras.ToArray();

    public static int allCamerasCount => RenderingState.Current.Cameras.Count;

    public override void OnEnable()
    {
        var s = RenderingState.Current;
        if (!s.Cameras.Contains(this)) s.Cameras.Add(this);
        s.EnsureRenderSystem();
    }

    public override void OnDisable() => RenderingState.Current.Cameras.Remove(this);
}
