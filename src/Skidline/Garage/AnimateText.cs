/*
 * Shows a short message that floats upward and fades, then puts itself back for the next use. A
 * call to show it records the home position and starting alpha once, then starts a coroutine that
 * moves and fades the label step by step. When alpha drops below zero the coroutine deactivates
 * the object, and the disable handler restores both values.
 */
using System.Collections;
using System.Numerics;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Time = Skidline.Engine.Loop.Time;

namespace Skidline.Garage;

/// <summary>The floating label that shows a spent amount: it rises and fades, then hides and goes back home.</summary>
public class AnimateText : Behaviour
{
    public Text? txt;
    public float moveSpeed = 100f;
    public float alphaValue = 1f;
    public float oldAlphaValue;
    public Vector3 oldPosition;
    [NonSerialized] private bool used;

    public void showAnimatedText(string animatedString)
    {
        if (!used)
        {
            used = true;
            txt = GetComponent<Text>();
            oldAlphaValue = alphaValue;
            oldPosition = transform.position;
        }
        if (txt != null) txt.text = animatedString;
        gameObject.SetActive(true);
        StartCoroutine(Fade());
    }

    public override void OnDisable()
    {
        // Before the first show the saved home is still the zero vector, so restoring it would
        // move the label to the origin.
        if (!used) return;
        alphaValue = oldAlphaValue;
        transform.position = oldPosition;
    }

    private IEnumerator Fade()
    {
        yield return new WaitForSeconds(0.02f);
        while (true)
        {
            if (alphaValue > 0f)
            {
                float dt = Time.deltaTime;
                transform.localPosition += new Vector3(0f, moveSpeed * dt, 0f);
                alphaValue -= dt;
                if (txt != null) txt.color = new Color(1f, 1f, 1f, alphaValue);
                if (alphaValue < 0f)
                {
                    gameObject.SetActive(false);
                    yield break;
                }
            }
            yield return new WaitForSeconds(0.02f);
        }
    }
}
