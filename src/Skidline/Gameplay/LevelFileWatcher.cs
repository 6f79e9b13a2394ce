using System.Globalization;
using Skidline.Content;
using Skidline.Core;
using Skidline.Engine.App;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Gameplay;

/// <summary>
/// With <c>--level FILE</c> in the window: looks at the file twice a second and, when it has changed and still
/// reads cleanly, plays it again from the start (edit, save, drive again). A change that breaks the file
/// leaves the level running and puts the file's first problems on screen instead.
/// </summary>
public class LevelFileWatcher : Behaviour
{
    public string path = "";
    public Text? note;

    [NonSerialized] private (DateTime Written, long Length)? seen;
    [NonSerialized] private float nextLook;

    public override void Start() => seen = Stamp();

    public override void Update()
    {
        // Real time: the level may be paused or in slow motion while the file is edited.
        if (Time.unscaledTime < nextLook) return;
        nextLook = Time.unscaledTime + 0.5f;
        var now = Stamp();
        if (now is null || now == seen) return;
        seen = now;
        var read = LevelFileReader.ReadFile(path);
        if (read.Ok)
        {
            Debug.Log("Level file changed: playing " + Path.GetFileName(path) + " again.");
            Time.timeScale = 1f;
            SceneFlow.LoadScene(GameConstants.Gameplay);
            return;
        }
        Debug.LogError("Level file " + path + " changed but cannot be played: " + string.Join(" ", read.Problems));
        if (note is null) return;
        note.text = Path.GetFileName(path) + ": " + read.Problems.Count.ToString(CultureInfo.InvariantCulture) + " problem(s), not reloaded.\n"
            + string.Join("\n", read.Problems.Take(3));
        note.gameObject.SetActive(true);
    }

    private (DateTime, long)? Stamp()
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
