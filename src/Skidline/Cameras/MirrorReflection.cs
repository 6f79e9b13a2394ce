using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Cameras;

/// <summary>
/// Makes the flat surface it sits on (water) show a live reflection: every frame, after every other update, a
/// second camera is placed at the mirror image of the reflected camera with a near plane on the surface, and the
/// surface's material gets the reflection texture and the matrix that maps world points into it. Also drives
/// the surface's transparency and its shader's detail level.
/// </summary>
public sealed class MirrorReflection : Behaviour
{
    /// <summary>Flags of the reflection texture and camera: never saved, never unloaded as unused.</summary>
    internal const HideFlags MirrorFlags = (HideFlags)52;

    /// <summary>The layer of reflecting surfaces; it never shows in a reflection.</summary>
    public const int SurfaceLayer = 4;

    private const int m_TextureSize = 512;
    private const float m_ClipPlaneOffset = 0.1f;

    /// <summary>Layers the reflection may show (the surface layer is always left out).</summary>
    public int m_ReflectLayers = -1;

    [NonSerialized] private Camera? m_ReflectionCamera;

    /// <summary>The one reflection texture every mirror renders into.</summary>
    internal static RenderTexture? m_ReflectionTexture;

    /// <summary>The surface's material; the object's own renderer's shared material when unset.</summary>
    public Material? oceanMaterial;

    /// <summary>The camera whose view is reflected; the main camera when unset.</summary>
    public Camera? cam;

    public bool enableMirrorReflection = true;

    /// <summary>Transparency handed to the surface shader, kept within 0…1.</summary>
    public float alpha = 1f;

    private static MirrorReflection? _instance;

    /// <summary>The cached mirror if it still lives, else the first one in the loaded scenes (or null).</summary>
    public static MirrorReflection? instance
    {
        get
        {
            if (_instance is not null && _instance) return _instance;
            _instance = FindObjectOfType<MirrorReflection>();
            return _instance;
        }
    }

    /// <summary>This mirror's reflection camera, once made (tests and the bench read it).</summary>
    internal Camera? ReflectionCamera => m_ReflectionCamera;

    /// <summary>The shared reflection texture, if one exists now.</summary>
    internal static RenderTexture? SharedTexture => m_ReflectionTexture is not null && m_ReflectionTexture ? m_ReflectionTexture : null;

    public override void Awake()
    {
        if (oceanMaterial is null || !oceanMaterial)
            oceanMaterial = GetComponent<Renderer>()?.sharedMaterial;
    }

    public override void OnEnable() => RenderingState.Current.AddBeforeCameras(this, UpdateReflection);

    public override void OnDisable()
    {
        RenderingState.CurrentOrNull?.RemoveBeforeCameras(this);
        if (m_ReflectionTexture is not null)
        {
            if (m_ReflectionTexture)
            {
                m_ReflectionTexture.Release();
                DestroyImmediate(m_ReflectionTexture);
            }
            m_ReflectionTexture = null;
        }
        if (m_ReflectionCamera is not null)
        {
            if (m_ReflectionCamera) DestroyImmediate(m_ReflectionCamera.gameObject);
            m_ReflectionCamera = null;
        }
    }

    // Runs after every LateUpdate (so a follow camera has already moved) and before the cameras render.
    private void UpdateReflection()
    {
        alpha = System.Math.Clamp(alpha, 0f, 1f);
        if (oceanMaterial is null || !oceanMaterial) return;

        int lod = enableMirrorReflection ? 200 : 100;
        if (alpha < 1f) lod += 50;
        oceanMaterial.shader.maximumLOD = lod;
        oceanMaterial.SetFloat("_Alpha", alpha);

        if (!enableMirrorReflection) return;
        if (cam is null || !cam) cam = Camera.main;
        if (cam is null || !cam) return;

        CreateMirrorObjects(cam, out var rc);

        var pos = transform.position;
        var normal = transform.up;

        UpdateCameraModes(cam, rc);

        var reflectionPlane = ReflectionPlane(pos, normal);
        var reflection = Matrix4x4.Identity;
        CalculateReflectionMatrix(ref reflection, reflectionPlane);

        var eye = cam.transform.position;
        var mirroredEye = Vector3.Transform(eye, reflection);

        // Reflect first, then view (row vectors apply left to right).
        var view = cam.worldToCameraMatrix;
        rc.worldToCameraMatrix = reflection * view;

        var clipPlane = CameraSpacePlane(rc, pos, normal, 1f);
        var projection = cam.projectionMatrix;
        CalculateObliqueMatrix(ref projection, clipPlane);
        rc.projectionMatrix = projection;

        rc.cullingMask = m_ReflectLayers & ~(1 << SurfaceLayer);

        // The set matrices decide what rc sees; its placement only ends up at the eye with the camera's heading.
        rc.transform.position = mirroredEye;
        var euler = cam.transform.eulerAngles;
        rc.transform.eulerAngles = new Vector3(0f, euler.Y, euler.Z);
        rc.transform.position = eye;

        oceanMaterial.SetTexture("_ReflectionTex", m_ReflectionTexture);
        oceanMaterial.SetMatrix("_ProjMatrix", ShownMatrix(rc, TextureMatrix(cam, transform.lossyScale), eye, cam.transform.forward));
    }

    /// <summary>Whether the picture is drawn a frame ahead where the renderer would wait for it (the bench turns it off).</summary>
    internal static bool DrawAhead = true;

    // The matrix of the picture the water reads, and of the one drawn this frame.
    [NonSerialized] private bool haveFront;
    [NonSerialized] private int drawsSeen, framesSinceDrawn;
    [NonSerialized] private Matrix4x4 frontMatrix, drawnMatrix;
    [NonSerialized] private Vector3 lastEye, lastForward;

    // A software renderer would hold the frame up at the lake's draw until the picture it reads is drawn. So there
    // the camera draws next frame's picture, and the lake reads the one drawn last frame with the matrix it was drawn
    // with: the reflection stays on the water where it was seen, a frame old. A cut (the camera jumped or swung)
    // draws and reads this frame's.
    //
    // Where the quality level asks for it, the picture is drawn only every few frames in between; the lake goes on
    // reading the last one with its matrix, so what stands still stays where it is on the water.
    private Matrix4x4 ShownMatrix(Camera rc, Matrix4x4 now, Vector3 eye, Vector3 forward)
    {
        var texture = m_ReflectionTexture!;
        // A picture drawn last frame is the one read from now on, whether it was drawn ahead or read at once.
        bool drew = texture.drawsCompleted != drawsSeen;
        if (drew)
        {
            frontMatrix = drawnMatrix;
            haveFront = true;
        }
        drawsSeen = texture.drawsCompleted;
        // Counted from the last picture actually drawn: a frame the lake was hidden (the pass skipped) draws next time.
        framesSinceDrawn = drew ? 0 : framesSinceDrawn + 1;
        bool cut = Vector3.DistanceSquared(eye, lastEye) > 3f * 3f || Vector3.Dot(forward, lastForward) < 0.985f;
        lastEye = eye;
        lastForward = forward;
        var state = RenderingState.Current;
        bool ahead = DrawAhead && haveFront && !cut && ReferenceEquals(rc.targetTexture, texture) && state.DrawPicturesAhead;
        int interval = ahead ? state.SurfacePictureInterval : 1;
        bool draw = framesSinceDrawn + 1 >= interval;
        rc.enabled = draw;
        if (draw) drawnMatrix = now;
        texture.drawnAhead = ahead;
        return ahead ? frontMatrix : now;
    }

    /// <summary>
    /// World points, scaled component-wise by the mirror's scale, to reflection-texture coordinates (0…1 after the
    /// divide by w): the camera's view and projection, then clip space −1…1 to 0…1.
    /// </summary>
    internal static Matrix4x4 TextureMatrix(Camera reflected, Vector3 lossyScale)
    {
        var scaleOffset = new Matrix4x4(
            0.5f, 0, 0, 0,
            0, 0.5f, 0, 0,
            0, 0, 0.5f, 0,
            0.5f, 0.5f, 0.5f, 1);
        var unscale = Matrix4x4.CreateScale(1f / lossyScale.X, 1f / lossyScale.Y, 1f / lossyScale.Z);
        return unscale * reflected.worldToCameraMatrix * reflected.projectionMatrix * scaleOffset;
    }

    private void CreateMirrorObjects(Camera currentCamera, out Camera reflectionCamera)
    {
        if (m_ReflectionTexture is null || !m_ReflectionTexture)
        {
            m_ReflectionTexture = new RenderTexture(m_TextureSize, m_TextureSize, 16)
            {
                name = "__MirrorReflection" + GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture),
                isPowerOfTwo = true,
                hideFlags = MirrorFlags,
            };
        }

        if (m_ReflectionCamera is null || !m_ReflectionCamera)
        {
            var go = new GameObject("Mirror Refl Camera id" + GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture)
                                    + " for " + currentCamera.GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture),
                typeof(Camera), typeof(Skybox));
            var made = go.GetComponent<Camera>()!;
            made.enabled = true;
            go.hideFlags = MirrorFlags;
            m_ReflectionCamera = made;
            go.AddComponent<ReflectionCameraControl>();
        }
        reflectionCamera = m_ReflectionCamera;

        reflectionCamera.depth = currentCamera.depth - 1;
        reflectionCamera.fieldOfView = currentCamera.fieldOfView;
        reflectionCamera.transform.position = transform.position;
        reflectionCamera.transform.rotation = transform.rotation;
    }

    private static void UpdateCameraModes(Camera src, Camera? dest)
    {
        if (dest is null || !dest) return;
        dest.clearFlags = src.clearFlags;
        dest.backgroundColor = src.backgroundColor;
        if (src.clearFlags == CameraClearFlags.Skybox)
        {
            var sky = src.GetComponent<Skybox>();
            var mysky = dest.GetComponent<Skybox>();
            if (mysky is not null)
            {
                if (sky is null || sky.material is null || !sky.material)
                {
                    mysky.enabled = false;
                }
                else
                {
                    mysky.enabled = true;
                    mysky.material = sky.material;
                }
            }
        }
        dest.farClipPlane = src.farClipPlane;
        dest.nearClipPlane = src.nearClipPlane;
        dest.orthographic = src.orthographic;
        dest.fieldOfView = src.fieldOfView;
        dest.aspect = src.aspect;
        dest.orthographicSize = src.orthographicSize;
    }

    /// <summary>The plane reflections mirror about: the surface pushed up along its normal by the clip offset.</summary>
    internal static Vector4 ReflectionPlane(Vector3 pos, Vector3 normal) =>
        new(normal, -Vector3.Dot(normal, pos) - m_ClipPlaneOffset);

    /// <summary>The reflection across <paramref name="plane"/> (n, d) with n · x + d = 0.</summary>
    internal static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, d = plane.W;
        // Written as it acts on column vectors, stored transposed for System.Numerics' row vectors.
        var columnForm = new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, -2f * d * x,
            -2f * y * x, 1f - 2f * y * y, -2f * y * z, -2f * d * y,
            -2f * z * x, -2f * z * y, 1f - 2f * z * z, -2f * d * z,
            0f, 0f, 0f, 1f);
        reflectionMat = Matrix4x4.Transpose(columnForm);
    }

    /// <summary>The plane through <paramref name="pos"/> (pushed along the normal) in the camera's view space.</summary>
    internal static Vector4 CameraSpacePlane(Camera camera, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * m_ClipPlaneOffset;
        var m = camera.worldToCameraMatrix;
        var cpos = Vector3.Transform(offsetPos, m);
        var cnormal = Vector3.TransformNormal(normal, m);
        float length = cnormal.Length();
        cnormal = length > 1e-5f ? cnormal / length * sideSign : Vector3.Zero;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>Moves the projection's near plane onto <paramref name="clipPlane"/> (view space), keeping the far side.</summary>
    internal static void CalculateObliqueMatrix(ref Matrix4x4 projection, Vector4 clipPlane)
    {
        Matrix4x4.Invert(projection, out var inverse);
        var q = Vector4.Transform(new Vector4(sgn(clipPlane.X), sgn(clipPlane.Y), 1f, 1f), inverse);
        var c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        // The third row of the column-vector matrix is the third column here.
        projection.M13 = c.X - projection.M14;
        projection.M23 = c.Y - projection.M24;
        projection.M33 = c.Z - projection.M34;
        projection.M43 = c.W - projection.M44;
    }

    internal static float sgn(float a) => a > 0f ? 1f : a < 0f ? -1f : 0f;
}
