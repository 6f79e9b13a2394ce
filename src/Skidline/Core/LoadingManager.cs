using System.Collections;
using System.Globalization;
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;
using Skidline.Engine.UI;

namespace Skidline.Core;

/// <summary>
/// Every scene switch goes through here: the overlay goes up, the next scene loads in the background with
/// the bar and percentage following it, and the overlay stays until the arriving scene takes it down.
/// Persistent: the first manager lives for the run, a later copy removes itself.
/// </summary>
public class LoadingManager : Behaviour
{
    /// <summary>The live manager; null until the first one is created.</summary>
    public static LoadingManager? Instance;

    /// <summary>The overlay, a child of the manager's own persistent tree.</summary>
    public GameObject? loadingScreen;

    /// <summary>Progress bar of the overlay (a filled image).</summary>
    public Image? progressBar;

    /// <summary>Percentage text of the overlay.</summary>
    public Text? progressText;

    /// <summary>The scene asked for by the last <see cref="LoadScene"/>.</summary>
    public string? SceneToLoad;

    public override void Awake()
    {
        if (Instance != null)
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Shows the overlay and starts loading the scene; the first progress is shown inside this call.</summary>
    public void LoadScene(string SceneName)
    {
        if (loadingScreen != null) loadingScreen.SetActive(true);
        SceneToLoad = SceneName;
        StartCoroutine(LoadSceneWithNameAsync());
    }

    /// <summary>Puts the overlay up at "1%" without loading anything yet.</summary>
    public void ShowLoading()
    {
        if (progressText != null) progressText.text = "1%";
        if (progressBar != null) progressBar.fillAmount = 0.01f;
        if (loadingScreen != null) loadingScreen.SetActive(true);
    }

    /// <summary>Takes the overlay down and stops any load still running here.</summary>
    public void RemoveLoading()
    {
        if (loadingScreen != null) loadingScreen.SetActive(false);
        StopAllCoroutines();
    }

    private IEnumerator LoadSceneWithNameAsync()
    {
        var operation = SceneManager.LoadSceneAsync(SceneToLoad!);
        // A scene the engine cannot load ends the routine with the overlay left up.
        if (operation is null) yield break;
        while (!operation.isDone)
        {
            float p = operation.progress;
            // Truncated, never rounded: just below 1 reads 99%.
            if (progressText != null) progressText.text = ((int)(p * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
            if (progressBar != null) progressBar.fillAmount = p;
            yield return null;
        }
    }
}
