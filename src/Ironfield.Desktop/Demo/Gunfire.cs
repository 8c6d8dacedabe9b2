using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;

namespace Ironfield.Desktop.Demo;

/// <summary>
/// Fires bursts from a muzzle at a patch of ground for ever: a flash and a tracer at the gun, and where each round
/// lands sparks, a puff of dust and a hole that fades after a while.
/// </summary>
internal sealed class Gunfire : Behaviour
{
    public float roundsPerSecond = 10f;
    public int roundsPerBurst = 8;
    public float pauseBetweenBursts = 0.4f;
    public float tracerSpeed = 70f;
    public Vector3 target;
    public float spread = 0.7f;

    public Transform muzzle = null!;
    public ParticleSystem flash = null!, tracer = null!, sparks = null!, dust = null!;
    public DecalPool holes = null!;

    float nextRound;
    int roundInBurst;

    protected internal override void Update()
    {
        while (Time.time >= nextRound)
        {
            Fire();
            roundInBurst = (roundInBurst + 1) % roundsPerBurst;
            nextRound += roundInBurst == 0 ? pauseBetweenBursts : 1f / roundsPerSecond;
        }
    }

    void Fire()
    {
        var from = muzzle.position;
        var jitter = Rand.insideUnitCircle * spread;
        var hit = target + new Vector3(jitter.X, 0f, jitter.Y);

        flash.transform.position = from;
        flash.Emit(1);

        var path = hit - from;
        float distance = path.Length();
        tracer.transform.position = from;
        tracer.transform.rotation = MathEx.LookRotation(path / distance);
        // The tracer burns out where the round lands.
        tracer.main.startLifetime = distance / tracerSpeed;
        tracer.Emit(1);

        sparks.transform.position = hit;
        sparks.Emit(Rand.Range(6, 11));
        dust.transform.position = hit;
        dust.Emit(2);
        holes.Place(hit, Vector3.UnitY, Rand.Range(0.2f, 0.3f), new Color(0.07f, 0.06f, 0.05f, 0.9f));
    }
}
