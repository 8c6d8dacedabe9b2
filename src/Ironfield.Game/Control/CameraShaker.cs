using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Control;

/// <summary>
/// Shakes the camera's rotation with the presets raised through the event hub's local-player shake, each under its
/// key ("fpweapon" for shots, "shakerKey" for explosions, "damage" for hits): every frame while any runs (after the
/// look has turned the view), the sum of their shakes is added to the rest rotation, and when the last one ends the
/// camera is put back at rest. Re-adding a key restarts its envelope at full strength. Put it on its own object
/// between the look pivot and the camera, so nothing else writes its rotation.
/// </summary>
public sealed class CameraShaker : CameraShakerBase
{
    /// <summary>The rest local Euler angles of the camera.</summary>
    public Vector3 OrigiPosition;

    public readonly Dictionary<string, ShakerPresent> shakersRunning = new(StringComparer.Ordinal);
    public Transform? m_Transform;

    /// <summary>The last noise shake, in degrees.</summary>
    public Vector3 tempVector;

    public float valX, valY, iAmplitude, iFrequency, maxAmplitude;

    readonly List<string> m_Finished = new();
    readonly LocalPlayerShakeEvent onShake;

    /// <summary>The camera is off its rest rotation.</summary>
    bool m_Shaking;

    public CameraShaker() => onShake = OnShake;

    protected override void Awake()
    {
        m_Transform = transform;
        SetCurrentAsOriginPosition();
    }

    protected override void OnEnable() => EventHelper.onLocalPlayerShake += onShake;

    protected override void OnDisable()
    {
        EventHelper.onLocalPlayerShake -= onShake;
        // The camera must not stay tilted while nothing shakes it.
        if (m_Shaking || shakersRunning.Count > 0) Stop();
    }

    public override void SetShake(ShakerPresent present, string key) => AddShake(present, key, 1f);

    public void OnShake(ShakerPresent present, string key, float influence) => AddShake(present, key, influence);

    public void AddShake(ShakerPresent? present, string key, float influence)
    {
        if (present is null) return;
        shakersRunning.Remove(key);
        present.starting = false;
        present.currentTime = 1f;
        present.influence = influence;
        shakersRunning[key] = present;
    }

    public override void RemoveShake(string key) => shakersRunning.Remove(key);

    public override void Stop()
    {
        shakersRunning.Clear();
        Rest();
    }

    public override void SetCurrentAsOriginPosition()
    {
        if (m_Transform == null) m_Transform = transform;
        OrigiPosition = m_Transform!.localEulerAngles;
    }

    // Runs every frame rather than as a routine started per shake, so a burst of fire costs no garbage.
    protected override void LateUpdate()
    {
        if (shakersRunning.Count == 0)
        {
            if (m_Shaking) Rest();
            return;
        }
        var sum = Vector3.Zero;
        float dt = Time.deltaTime;
        m_Finished.Clear();
        foreach (var (key, preset) in shakersRunning)
        {
            Envelope(preset, dt);
            float a = preset.currentTime * preset.amplitude;
            sum += preset.shakeMethod == ShakeMethod.PerlinNoise
                ? Shake(a, preset.frequency, preset.octaves, preset.persistance, preset.lacunarity, preset.burstFrequency, preset.burstContrast, preset.influence)
                : ShakeSimple(a);
            if (!preset.starting && preset.currentTime <= 0f) m_Finished.Add(key);
        }
        foreach (var key in m_Finished) shakersRunning.Remove(key);
        if (m_Transform != null) m_Transform.localRotation = MathEx.FromEuler(OrigiPosition + sum);
        m_Shaking = true;
    }

    static void Envelope(ShakerPresent preset, float dt)
    {
        float fadeIn = preset.Duration * preset.fadeInTime;
        if (preset.starting)
        {
            preset.currentTime = fadeIn > 0f ? preset.currentTime + dt / fadeIn : 1f;
            if (preset.currentTime >= 1f)
            {
                preset.currentTime = 1f;
                preset.starting = false;
            }
        }
        else if (!preset.Loop)
        {
            // A preset with no time left to fade out ends at once.
            float fadeOut = preset.Duration - fadeIn;
            preset.currentTime = fadeOut > 0f ? preset.currentTime - dt / fadeOut : 0f;
        }
    }

    /// <summary>Layered noise in degrees, with bursts, at the current game time.</summary>
    public Vector3 Shake(float amplitude, float frequency, int octaves, float persistance, float lacunarity, float burstFrequency, int burstContrast, float influence)
    {
        float t = Time.time;
        valX = valY = 0f;
        iAmplitude = 1f;
        iFrequency = frequency;
        maxAmplitude = 0f;
        float b = t / (1f - burstFrequency);
        float burst = MathF.Pow(PerlinNoise.Sample(b, b), burstContrast);
        for (int i = 0; i < octaves; i++)
        {
            float s = t / (1f - iFrequency) / 10f;
            valX += ((PerlinNoise.Sample(s, 0.5f) + 0.0352f) * 2f - 1f) * iAmplitude;
            valY += ((PerlinNoise.Sample(0.5f, s) + 0.0345f) * 2f - 1f) * iAmplitude;
            maxAmplitude += iAmplitude;
            iAmplitude *= persistance;
            iFrequency *= lacunarity;
        }
        float k = maxAmplitude > 0f ? amplitude * 10f * influence * burst / maxAmplitude : 0f;
        tempVector = new Vector3(k * valX, k * valY, 0f);
        if (!float.IsFinite(tempVector.X) || !float.IsFinite(tempVector.Y)) tempVector = Vector3.Zero;
        return tempVector;
    }

    /// <summary>A random offset of up to half the intensity on each axis, in degrees.</summary>
    public static Vector3 ShakeSimple(float intensity) =>
        new Vector3(Rand.Range(-intensity, intensity), Rand.Range(-intensity, intensity), Rand.Range(-intensity, intensity)) * 0.5f;

    void Rest()
    {
        m_Shaking = false;
        if (m_Transform != null) m_Transform.localRotation = MathEx.FromEuler(OrigiPosition);
    }
}
