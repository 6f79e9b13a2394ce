using System.Numerics;
using RL = Raylib_cs;

namespace Skidline.Engine.Rendering.Raylib;

/// <summary>
/// One frame's passes as the window renderer drew them (the bench replays the same geometry merged): per pass
/// its target, size, matrices and draws with the GPU material each used.
/// </summary>
internal sealed class FrameCapture
{
    internal enum PassKind { Shadow, Camera }

    internal readonly record struct Draw(Mesh Mesh, int SubMesh, Matrix4x4 Model, RL.Material Material, bool Transparent);

    internal sealed class Pass
    {
        public PassKind Kind;
        public uint Framebuffer;
        public int Width, Height;
        /// <summary>Row-vector matrices, as the engine keeps them.</summary>
        public Matrix4x4 View, Projection;
        public bool Inverted;
        public CameraClearFlags Clear;
        public RL.Color Background;
        public RL.Material? Sky;
        public RL.Mesh SkyQuad;
        public readonly List<Draw> Draws = new();
    }

    public readonly List<Pass> Passes = new();

    /// <summary>How the screen picture was finished: 0 drawn directly, 1 the smoothing pass, 2+ a multisample resolve.</summary>
    public int Finish;

    public RL.Material FinishMaterial;

    /// <summary>Whether the smoothing pass ran its edge filter (false: it only scaled the picture up).</summary>
    public bool FinishFiltered = true;

    /// <summary>Whether each pass was handed to the renderer as it finished.</summary>
    public bool HandedOver;
    public RL.Texture2D Picture;
    public uint PictureFramebuffer;
    public int PictureWidth, PictureHeight;
}
