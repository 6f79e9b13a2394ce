using System.Numerics;
using Skidline.Engine.Audio;
using Skidline.Engine.Objects;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;
using Random = Skidline.Engine.Random;

namespace Skidline.Gameplay;

/// <summary>
/// A breakable prop: a hard enough hit, enough projectile damage, a click or its own timer swaps it for flying
/// chunks, an effect and a sound, and removes it some seconds later.
/// </summary>
#pragma warning disable CS8981 // the component keeps its lower-case name
public class destruction : Behaviour
#pragma warning restore CS8981
{
    public List<GameObject> Chunks = new();
    public List<GameObject> HidingObjs = new();
    public int Health = 100;
    public float ExplosionForce = 200f;
    public float ChunksRotation = 20f;
    /// <summary>Impact speed above which a collision breaks the prop.</summary>
    public float strength = 5f;
    public bool BreakByClick;
    public bool DestroyAftertime = true;
    public float time = 15f;
    public GameObject? FX;
    public bool AutoDestroy = true;
    public float AutoDestTime = 2f;

    public override void Start()
    {
        if (AutoDestroy) Invoke(Crushing, AutoDestTime);
        var audio = GetComponent<AudioSource>();
        if (audio is not null) audio.pitch = Random.Range(0.7f, 1.1f);
        foreach (var o in HidingObjs) o.SetActive(true);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var bullet = collision.gameObject.GetComponent<BulletsDamage>();
        if (bullet is not null)
        {
            Health -= bullet.Damage;
            if (Health <= 0) Crushing();
        }
        else if (BreaksAt(collision.relativeVelocity.Length()))
        {
            Crushing();
        }
    }

    /// <summary>True for an impact speed that breaks the prop: faster than <see cref="strength"/>, not equal to it.</summary>
    public bool BreaksAt(float impactSpeed) => impactSpeed > strength;

    public override void OnMouseDown()
    {
        if (!BreakByClick) return;
        Crushing();
        BreakByClick = false;
    }

    public void Crushing()
    {
        foreach (var o in HidingObjs) o.SetActive(false);
        FX?.SetActive(true);
        GetComponent<AudioSource>()?.Play();
        var renderer = GetComponent<Renderer>();
        if (renderer is not null) renderer.enabled = false;
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.enabled = false;
        var rb = GetComponent<Rigidbody>();
        if (rb is not null) rb.isKinematic = true;
        foreach (var chunk in Chunks)
        {
            chunk.SetActive(true);
            var body = chunk.GetComponent<Rigidbody>();
            if (body is null) continue;
            body.AddRelativeForce(new Vector3(0f, 0f, -ExplosionForce));
            body.AddRelativeTorque(new Vector3(0f, 0f, -ChunksRotation * Random.Range(-5f, 5f)));
            body.AddRelativeTorque(new Vector3(-ChunksRotation * Random.Range(-5f, 5f), 0f, 0f));
        }
        if (DestroyAftertime) Invoke(DestructObject, time);
    }

    public void DestructObject() => Destroy(gameObject);
}
