namespace Skidline.Engine.Rendering;

/// <summary>
/// A texture cameras draw into. <see cref="Create"/> makes its GPU storage when a window renderer runs (headless
/// it only marks it created); a camera targeting it creates it on first use. <see cref="Release"/> frees it.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int w, h;

    /// <summary>A render texture of the size with a depth buffer of <paramref name="depth"/> bits (0, 16 or 24).</summary>
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        w = width;
        h = height;
        this.depth = depth;
        name = "";
    }

    private RenderTexture() : this(1, 1) { }

    public override int width => w;
    public override int height => h;

    /// <summary>Bits of the depth buffer.</summary>
    public int depth { get; set; }

    /// <summary>Marks the texture as a power-of-two size (for wrap modes); stored as given.</summary>
    public bool isPowerOfTwo { get; set; }

    [NonSerialized] private bool created;

    /// <summary>Makes the storage now (idempotent); false only if the window renderer could not.</summary>
    public bool Create()
    {
        if (created) return true;
        created = true;
        RenderingState.CurrentOrNull?.Device?.CreateRenderTexture(this);
        return true;
    }

    /// <summary>Frees the storage; the texture can be created again.</summary>
    public void Release()
    {
        if (!created) return;
        created = false;
        RenderingState.CurrentOrNull?.Device?.ReleaseRenderTexture(this);
    }

    public bool IsCreated() => created;

    /// <summary>
    /// Drawn a frame ahead: a camera draws into a second picture while whatever reads the texture gets the last one
    /// finished, which becomes the one read from the next frame on. Off, cameras draw into the one that is read.
    /// Only a window renderer keeps two pictures; set it each frame before the cameras.
    /// </summary>
    public bool drawnAhead { get; set; }

    /// <summary>How many camera passes have drawn into it (a pass drawn ahead is read from the frame after).</summary>
    public int drawsCompleted { get; internal set; }

    /// <summary>Frees what the window renderer holds for it.</summary>
    [NonSerialized] internal Action<RenderTexture>? GpuRelease;

    protected internal override void ReleaseResources()
    {
        Release();
        GpuRelease?.Invoke(this);
        GpuRelease = null;
    }
}
