using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.UI;
using Time = Skidline.Engine.Loop.Time;

namespace Skidline.Cameras;

/// <summary>
/// Orbits the object tagged "Player" with momentum: a drag adds spin that dies away, the wheel zooms, a blocked
/// line of sight pulls the camera in, and drags that start on a selected interface element are ignored.
/// <para>
/// The spin is kept in degrees per 0.02 s and both it and its decay are integrated over the frame's real
/// length, so a drag of a given length turns the camera by the same angle at any frame rate: a push of
/// <c>v</c> turns <c>v / (smoothTime × 0.02)</c> degrees in all before it dies away.
/// </para>
/// </summary>
public class DragMouseOrbitDefault : Behaviour
{
    public Transform? target;
    public float distance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float smoothTime = 2f;
    /// <summary>Collider layers that block the view; none by default.</summary>
    public int Layermask;

    public float rotationYAxis;
    public float rotationXAxis;
    public float velocityX;
    public float velocityY;
    public bool dragging;

    public override void Start()
    {
        var e = transform.eulerAngles;
        rotationYAxis = e.Y;
        rotationXAxis = e.X;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.constraints |= RigidbodyConstraints.FreezeRotation;
    }

    public override void LateUpdate()
    {
        if (target == null)
        {
            var player = GameObject.FindWithTag("Player");
            if (player != null) target = player.transform;
            return;
        }

        bool noSelection = EventSystem.current?.currentSelectedGameObject == null;
        if (Input.GetMouseButtonDown(0) && noSelection) dragging = true;
        else if (Input.GetMouseButtonUp(0) && noSelection) dragging = false;
        else if (Input.GetMouseButton(0) && dragging && noSelection)
        {
            velocityX += xSpeed * Input.GetAxis("Mouse X") * distance * 0.02f;
            velocityY += ySpeed * Input.GetAxis("Mouse Y") * 0.02f;
        }

        // The exact share of the remaining spin that this frame turns, and what is left of the spin after it.
        float dt = Time.deltaTime;
        float decay = smoothTime > 0f ? MathF.Exp(-smoothTime * dt) : 1f;
        float turn = smoothTime > 0f ? (1f - decay) / (smoothTime * Step) : dt / Step;
        rotationYAxis += velocityX * turn;
        rotationXAxis = ClampAngle(rotationXAxis - velocityY * turn, yMinLimit, yMaxLimit);
        var rotation = Quat.Euler(rotationXAxis, rotationYAxis, 0f);

        distance = Mathf.Clamp(distance - Input.GetAxis("Mouse ScrollWheel") * 5f, distanceMin, distanceMax);

        var centre = target.position;
        if (Layermask != 0 && Physics.Linecast(centre, transform.position, out var hit, Layermask))
            distance -= Vector3.Distance(hit.point, centre);

        transform.rotation = rotation;
        transform.position = centre + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);

        velocityX *= decay;
        velocityY *= decay;
    }

    /// <summary>The step the spin is counted in: degrees per 0.02 s.</summary>
    private const float Step = 0.02f;

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle < min ? min : angle > max ? max : angle;
    }
}
