using Skidline.Engine.Audio;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Garage;

/// <summary>Counts a label up to a new balance, a step per frame, with the counting sound while it runs.</summary>
public class CoinCounter : Behaviour
{
    public Text? text;
    public int currentValue;
    public int maxValue;
    public int incrementValue = 40;
    public AudioSource? audioSource;
    public bool playAnimation;

    public override void Start()
    {
        EnsureAudioSource();
        if (text == null) text = GetComponent<Text>();
    }

    /// <summary>Starts (or restarts) a count from <paramref name="currentValue"/> to <paramref name="maximumValue"/>.</summary>
    public void playCountingAnimation(int currentValue, int maximumValue, int incrementValue)
    {
        this.currentValue = currentValue;
        maxValue = maximumValue;
        this.incrementValue = incrementValue;
        playAnimation = true;
        EnsureAudioSource();
    }

    public override void Update()
    {
        if (!playAnimation) return;
        if (currentValue < maxValue)
        {
            // A step that would pass the target (or the 32-bit limit) lands on it; a step below 1 still moves.
            int step = System.Math.Max(incrementValue, 1);
            currentValue = (long)maxValue - currentValue <= step ? maxValue : currentValue + step;
            if (currentValue >= maxValue) currentValue = maxValue;
            else if (audioSource != null && !audioSource.isPlaying) audioSource.Play();
            if (text == null) text = GetComponent<Text>();
            if (text != null) text.text = currentValue.ToString();
        }
        else if (audioSource != null && audioSource.isPlaying)
        {
            audioSource.Stop();
            playAnimation = false;
        }
    }

    // A source made here has no clip, so such a count is silent.
    private void EnsureAudioSource()
    {
        if (audioSource != null) return;
        audioSource = gameObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
    }
}
