/*
 * Moves a camera towards one of the viewpoints in CameraPositions, one step per frame. CameraLerp,
 * CameraLerpNext, CameraLerpPrev and the StartLerp setter go through Begin, which stores the
 * index, raises IsActive and takes the first step at once. Update then repeats Lerping while
 * IsActive holds, and Lerping clears it on arrival.
 */
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Time = Skidline.Engine.Loop.Time;

namespace Skidline.Cameras;

/// <summary>
/// Glides its camera to one of the preset viewpoints over <see cref="lerpTime"/>, turning it to match on the way.
/// A new glide starts from wherever the camera is.
/// </summary>
public class VeloraCameraLerping : Behaviour
{
    public Transform?[]? CameraPositions;
    private bool _lerp;
    public Vector3 StartPos;
    public Vector3 EndPos;
    public float lerpTime = 0.2f;
    public float QuatLerpTime = 0.2f;
    public float currentLerpTime;
    public int CurrentIndex;
    public bool IsActive;
    public float perc;
    public float QuatPerc;
    public bool LerpRotation = true;
    public bool ShouldStopLerp;
    public bool ShouldStopQuatLerp;

    public float GetCurrentIndex => CurrentIndex;

    public bool StartLerp
    {
        get => _lerp;
        set
        {
            // The clock goes back to zero before Begin, because Begin takes a step immediately and
            // would otherwise use the time left from the last glide.
            _lerp = value;
            if (value) currentLerpTime = 0f;
            Begin(CurrentIndex);
        }
    }

    private int Count => CameraPositions?.Length ?? 0;

    public override void Start()
    {
        if (GetComponent<Camera>() == null) Debug.LogError("Velora - Camera Lerping should only be added to a camera");
    }

    public void CameraLerp(int StateIndex)
    {
        // A missing array counts as length 0, so every index is refused; with three viewpoints 0
        // to 2 pass. A refused call leaves a running glide untouched.
        if (StateIndex + 1 > Count || StateIndex < 0)
        {
            Debug.Log("Camera Lerping can't go to stated index. It is out of bounds!");
            return;
        }
        currentLerpTime = 0f;
        _lerp = true;
        Begin(StateIndex);
    }

    public void CameraLerpNext()
    {
        if (CurrentIndex + 1 >= Count)
        {
            Debug.Log("Camera Lerping can't go next. Index is out of bounds!");
            return;
        }
        currentLerpTime = 0f;
        _lerp = true;
        Begin(CurrentIndex + 1);
    }

    public void CameraLerpPrev()
    {
        if (CurrentIndex - 1 < 0)
        {
            Debug.Log("Camera Lerping can't go previous. Index is out of bounds!");
            return;
        }
        currentLerpTime = 0f;
        _lerp = true;
        Begin(CurrentIndex - 1);
    }

    private void Begin(int index)
    {
        CurrentIndex = index;
        IsActive = true;
        ShouldStopLerp = false;
        ShouldStopQuatLerp = false;
        Lerping(CurrentIndex);
    }

    public override void Update()
    {
        if (IsActive) Lerping(CurrentIndex);
    }

    private void Lerping(int index)
    {
        var goal = CameraPositions![index];
        // An empty viewpoint slot has nowhere to go.
        if (goal == null)
        {
            IsActive = false;
            return;
        }
        // The clock stops at lerpTime, so perc ends at 1. QuatPerc shares that clock: with
        // lerpTime 0.2 and QuatLerpTime 0.4 it gets no further than 0.5.
        currentLerpTime += Time.deltaTime;
        if (currentLerpTime > lerpTime) currentLerpTime = lerpTime;
        perc = currentLerpTime / lerpTime;
        QuatPerc = currentLerpTime / QuatLerpTime;
        var t = transform;
        // The fraction applies to the distance still left, not to the whole path. From 10 units
        // away, with perc at 0.25, 0.5, 0.75 and 1, about 7.5, 3.75, 0.94 and 0 remain.
        if (!ShouldStopLerp)
            t.position += (goal.position - t.position) * Mathf.Clamp01(perc);
        if (LerpRotation && !ShouldStopQuatLerp)
            t.rotation = Quat.Lerp(t.rotation, goal.rotation, Mathf.Clamp01(QuatPerc));
        // Position has to arrive before rotation is tested; after that the position holds still
        // while any remaining turn finishes.
        if (Vector3.Distance(t.position, goal.position) >= 0.1f) return;
        ShouldStopLerp = true;
        if (LerpRotation)
        {
            if (Quat.Angle(t.rotation, goal.rotation) >= 0.1f) return;
            ShouldStopQuatLerp = true;
        }
        IsActive = false;
    }
}
