using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Tests.Effects;

/// <summary>
/// A fresh headless run at 64 frames a second (a frame is exactly 1/64 s, so emission times add up without
/// rounding), no plugged collision query and a log capture for each test.
/// </summary>
public abstract class EffectsTest : IDisposable
{
    protected const float Frame = 1f / 64f;
    protected HeadlessHost host = new(seed: 5, frameRate: 64);
    protected readonly LogCapture log = Log.Capture();
    readonly Vector3 gravityBefore = ParticleSystem.gravity;

    protected EffectsTest()
    {
        Log.ConsoleLevel = LogLevel.Error;
        ParticleCollision.Query = null;
    }

    /// <summary>A system configured before it wakes, as a template would make it; <paramref name="position"/> is relative to the parent.</summary>
    protected static ParticleSystem MakeSystem(string name, Action<ParticleSystem> configure, Vector3 position = default, Transform? parent = null)
    {
        var go = GameObject.Create(name, Vector3.Zero, parent);
        go.transform.localPosition = position;
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        configure(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>A single cycle of one burst of still particles from a point, living <paramref name="lifetime"/> seconds.</summary>
    protected static void StillBurst(ParticleSystem ps, int count, float lifetime = 10f, float duration = 1f)
    {
        ps.main.loop = false;
        ps.main.duration = duration;
        ps.main.startSpeed = 0f;
        ps.main.startLifetime = lifetime;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.SetPoint();
        ps.emission.SetBurstOnly(count);
    }

    protected static Particle[] ParticlesOf(ParticleSystem ps)
    {
        var all = new Particle[ps.particleCount];
        ps.GetParticles(all);
        return all;
    }

    public void Dispose()
    {
        log.Dispose();
        ParticleCollision.Query = null;
        ParticleSystem.gravity = gravityBefore;
        Time.timeScale = 1f;
    }
}
