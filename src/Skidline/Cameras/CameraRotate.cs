/*
 * Keeps a camera circling a target, easing towards wanted angles and a wanted distance instead of
 * jumping to them. Init takes the starting state from the transform, and LateUpdate then handles
 * one of three cases per frame: modifier zoom, drag or idle. The drag and idle cases change the
 * angles and call Turn, which blends the transform's rotation towards them. Wheel zoom, distance
 * easing and placement follow in every case, using the rotation left by the latest Turn or Init.
 */
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;

namespace Skidline.Cameras;

/// <summary>
/// Orbits a target with damped rotation and zoom: the primary button drags the orbit, the wheel (or a middle-button
/// drag with left Alt and left Control) zooms, and after a short idle time the camera spins round on its own.
/// The orbit advances a fixed 0.02 per frame, as the showcase always has.
/// </summary>
public class CameraRotate : Behaviour
{
    public Transform? targetObject;
    public Vector3 targetOffset;
    public float averageDistance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomSpeed = 40;
    public float panSpeed = 0.3f;
    public float zoomDampening = 5f;
    public float rotateOnOff = 1f;

    [NonSerialized] public float xDeg;
    [NonSerialized] public float yDeg;
    [NonSerialized] public float currentDistance;
    [NonSerialized] public float desiredDistance;
    [NonSerialized] public Quaternion currentRotation;
    [NonSerialized] public Quaternion desiredRotation;
    [NonSerialized] public Quaternion rotation;
    [NonSerialized] public Vector3 position;
    [NonSerialized] public float idleTimer;
    [NonSerialized] public float idleSmooth;

    public override void Start() => Init();

    public override void OnEnable() => Init();

    /// <summary>Takes up the orbit from where the camera is now.</summary>
    public void Init()
    {
        if (targetObject == null)
        {
            var go = new GameObject("Cam Target");
            go.transform.position = transform.position + transform.forward * averageDistance;
            targetObject = go.transform;
        }
        currentDistance = desiredDistance = averageDistance;
        rotation = currentRotation = desiredRotation = transform.rotation;
        // Only the size of the angles survives, not their sign.
        xDeg = Vec3.Angle(Vector3.UnitX, transform.right);
        yDeg = Vec3.Angle(Vector3.UnitY, transform.up);
    }

    public override void LateUpdate()
    {
        // Tested before the drag; this branch neither turns the camera nor touches the idle timer.
        if (Input.GetMouseButton(2) && Input.GetKey(KeyCode.LeftAlt) && Input.GetKey(KeyCode.LeftControl))
        {
            desiredDistance -= Input.GetAxis("Mouse Y") * 0.02f * zoomSpeed * 0.125f * MathF.Abs(desiredDistance);
        }
        else if (Input.GetMouseButton(0))
        {
            xDeg += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            yDeg -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            Turn(0.02f * zoomDampening);
            idleTimer = 0f;
            idleSmooth = 0f;
        }
        else
        {
            idleTimer += 0.02f;
            // rotateOnOff is both delay and switch: 1 waits about 50 frames of 0.02, while zero or
            // less turns the idle spin off.
            if (idleTimer > rotateOnOff && rotateOnOff > 0f)
            {
                // Growth feeds on itself, from 0.0001 on the first step up to 1, where xSpeed 200
                // gives 0.2 degrees a frame.
                idleSmooth = Mathf.Clamp01(idleSmooth + (idleSmooth + 0.02f) * 0.005f);
                xDeg += xSpeed * 0.001f * idleSmooth;
            }
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            Turn(2f * 0.02f * zoomDampening);
        }

        // Scaled by the distance so zooming feels even: an axis value of 0.1 at distance 5 moves
        // 0.4.
        desiredDistance -= Input.GetAxis("Mouse ScrollWheel") * 0.02f * zoomSpeed * MathF.Abs(desiredDistance);
        desiredDistance = desiredDistance < minDistance ? minDistance : desiredDistance > maxDistance ? maxDistance : desiredDistance;
        currentDistance += (desiredDistance - currentDistance) * Mathf.Clamp01(0.02f * zoomDampening);
        var centre = targetObject != null ? targetObject.position : Vector3.Zero;
        // The offset is subtracted along world axes, so a positive Y lowers the camera.
        position = centre - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        transform.position = position;
    }

    private void Turn(float weight)
    {
        desiredRotation = Quat.Euler(yDeg, xDeg, 0f);
        // Read back from the transform, so a rotation set elsewhere is blended from, not
        // overwritten at once.
        currentRotation = transform.rotation;
        rotation = Quat.Lerp(currentRotation, desiredRotation, weight);
        transform.rotation = rotation;
    }

    private static float ClampAngle(float angle, float min, float max)
    {
        // Takes off one turn at most before limiting: -370 becomes -10.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle < min ? min : angle > max ? max : angle;
    }
}
