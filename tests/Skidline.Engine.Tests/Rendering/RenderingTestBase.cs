/*
 * Starts a headless engine before each test and tears it down after. xUnit makes a new instance of
 * the test class for every test, so the constructor and Dispose frame each one. The static helpers
 * create objects in whichever engine is current, so they need the constructor to have run.
 */
using System.Numerics;
using Skidline.Engine.Hosts;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.Tests.Rendering;

/// <summary>A fresh headless engine per test, with helpers to build cameras and shapes.</summary>
public abstract class RenderingTestBase : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's data.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidline-render-" + Guid.NewGuid().ToString("N"));
    protected readonly HeadlessHost Host;

    protected RenderingTestBase()
    {
        Host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, RecordPlatformCalls = true });
    }

    protected static Camera MakeCamera(string name, Vector3 position, Vector3 lookAt, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        var cam = go.AddComponent<Camera>();
        go.transform.position = position;
        // Looking at one's own position gives no direction, so equal points leave the rotation as
        // it was.
        if (lookAt != position) go.transform.LookAt(lookAt);
        return cam;
    }

    protected static MeshRenderer MakeBox(string name, Vector3 position, Material material, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        go.transform.position = position;
        return r;
    }

    protected static Material Standard(string name = "Mat") => new(Shader.Find("Standard")!) { name = name };

    public void Dispose()
    {
        Host.Dispose();
        // The host goes first so that it is done with the directory. A missing directory also
        // raises an IOException, so neither that nor a file still in use fails the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
