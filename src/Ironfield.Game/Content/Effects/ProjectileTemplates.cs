using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Content.Effects;

/// <summary>
/// The projectiles the weapons launch from the pool, under the names the weapon data gives them: the bullet with its
/// tracer and fly-by, the timed and the impact grenade, the launcher's rocket with its smoke trail, and the remote bomb.
/// </summary>
public static class ProjectileTemplates
{
    public const string Bullet = "Bullet", Grenade = "Grenade", ImpactGrenade = "ImpactGrenade", Rocket = "Rocket", RemoteBomb = "RemoteBomb";

    /// <summary>Seconds of a hand grenade's fuse.</summary>
    const int GrenadeFuse = 3;

    /// <summary>Metres over which the local player's bullet is brought from the muzzle onto the line of the view.</summary>
    const float CorrectionDistance = 25f;

    static readonly Color Olive = Color.Hex("#4A5A3A"), Gunmetal = Color.Hex("#3B3F44"), Putty = Color.Hex("#B9AE8C");
    static readonly Material ProjectileMaterial = new(Color.white, "Projectile");
    static Mesh? grenadeMesh, rocketMesh, bombMesh;

    /// <summary>The tracer every bullet shares: a thin warm-white streak over the last stretch flown, fading within a tenth of a second.</summary>
    static readonly BulletTracer Tracer = new()
    {
        time = 0.1f,
        startWidth = 0.035f,
        endWidth = 0.01f,
        blendMode = EffectBlend.Additive,
        // Bright for most of its life, then gone: a linear fade would leave it half spent after a few frames.
        colorGradient = new ColorGradient(Color.Hex("#FFF1C4"), Color.Hex("#FFB95A")).SetAlphaKeys((0f, 0.95f), (0.6f, 0.75f), (1f, 0f)),
    };

    public static void Register()
    {
        Template.Register(Bullet, BuildBullet);
        Template.Register(Grenade, go => BuildGrenade(go, GrenadeProjectile.ExplosionMethod.Timer));
        Template.Register(ImpactGrenade, go => BuildGrenade(go, GrenadeProjectile.ExplosionMethod.OnCollision));
        Template.Register(Rocket, BuildRocket);
        Template.Register(RemoteBomb, BuildRemoteBomb);
    }

    /// <summary>What shots can hit: every combatant body and hit box, vehicles and the world.</summary>
    static LayerMask Hittable => (GameData.Instance.TagsAndLayerSettings ?? new TagsAndLayersSettings()).RemotePlayerHitableLayers;

    static void BuildBullet(GameObject go)
    {
        var bullet = go.AddComponent<Weapons.Bullet>();
        bullet.radius = 0.04f;
        bullet.HittableLayers = Hittable;
        bullet.trajectoryCorrectionDistance = CorrectionDistance;
        var source = go.AddComponent<AudioSource>();
        Pooled.Spatial(source, 1f, 25f);
        source.volume = 0.35f;
        bullet.source = source;
        bullet.bulletFlySound = new[] { Synth.Get(SoundRecipes.Flyby) };

        bullet.trail = Tracer;
        Pooled.Finish(go);
    }

    static void BuildGrenade(GameObject go, GrenadeProjectile.ExplosionMethod method)
    {
        go.tag = Weapons.Bullet.ProjectileTag;
        Draw(go, grenadeMesh ??= GrenadeMesh());
        go.AddComponent<SphereCollider>().radius = 0.045f;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.4f;
        body.bounciness = 0.35f;
        body.friction = 0.8f;
        body.drag = 0.05f;
        body.angularDrag = 1f;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var source = go.AddComponent<AudioSource>();
        Pooled.Spatial(source, 1f, 30f);

        var grenade = go.AddComponent<GrenadeProjectile>();
        grenade.explosionMethod = method;
        grenade.TimeToExploit = GrenadeFuse;
        grenade.explosionName = ExplosionEffects.Explosion;
        grenade.m_rigidBody = body;
        grenade.audioSource = source;
        grenade.landClips = new[] { Synth.Get(SoundRecipes.Impact("metal")), Synth.Get(SoundRecipes.Land("dirt")) };
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.startWidth = 0.03f;
        trail.endWidth = 0f;
        trail.colorGradient = new ColorGradient(new Color(1f, 1f, 1f, 0.25f), new Color(1f, 1f, 1f, 0f));
        grenade.trailRenderer = trail;
        Pooled.Finish(go);
    }

    static void BuildRocket(GameObject go)
    {
        // The one particle is the rocket: it flies out of the tube, falls a little and ends where it meets something.
        var ps = Particles.Burst(go, 1f, 8f, 70f, 0.3f, Color.Hex("#FFC46B"), EffectTextures.softDot, EffectBlend.Additive, 0f);
        ps.main.playOnAwake = false;
        ps.shape.SetPoint();
        ps.collision.enabled = true;
        ps.collision.collidesWith = Hittable;
        ps.collision.sendCollisionMessages = true;
        ps.collision.lifetimeLoss = 1f;

        var bodyObject = new GameObject("Body") { layer = go.layer };
        bodyObject.transform.SetParent(go.transform, false);
        Draw(bodyObject, rocketMesh ??= RocketMesh());
        var smoke = Particles.ChildBurst(bodyObject.transform, "Smoke", 0f, new FloatRange(1.2f, 2f), new FloatRange(0.2f, 0.6f),
            new FloatRange(0.35f, 0.6f), Color.Hex("#B8B4AE").WithAlpha(0.6f), EffectTextures.smoke, EffectBlend.Alpha, 15f).Growing(0.6f, 2.4f).Fading();
        smoke.emission.rateOverDistance = 5f;
        smoke.main.loop = true;
        smoke.main.duration = 1f;
        smoke.main.maxParticles = 120;
        smoke.shape.PointAlong(-Vector3.UnitZ);
        var flame = Particles.ChildBurst(bodyObject.transform, "Flame", 0f, 0.06f, 0f, 0.35f, Color.Hex("#FFD68A"),
            EffectTextures.star, EffectBlend.Additive, 0f);
        flame.emission.rateOverTime = 40f;
        flame.main.loop = true;
        flame.main.duration = 1f;
        flame.main.maxParticles = 8;
        flame.main.simulationSpace = ParticleSimulationSpace.Local;
        flame.transform.localPosition = new Vector3(0f, 0f, -0.45f);

        var rocket = go.AddComponent<LauncherProjectile>();
        rocket.particle = ps;
        rocket.body = bodyObject.transform;
        rocket.explosionName = ExplosionEffects.Explosion;
        Pooled.Finish(go);
    }

    static void BuildRemoteBomb(GameObject go)
    {
        go.tag = Weapons.Bullet.ProjectileTag;
        Draw(go, bombMesh ??= BombMesh());
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.14f, 0.06f, 0.09f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.6f;
        body.friction = 1f;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var bomb = go.AddComponent<RemoteBombProjectile>();
        bomb.Rigidbody = body;
        bomb.Collider = box;
        bomb.explosionName = ExplosionEffects.Explosion;
        Pooled.Finish(go);
    }

    static void Draw(GameObject go, Mesh mesh)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = ProjectileMaterial;
    }

    static Mesh GrenadeMesh()
    {
        var b = new MeshBuilder { color = Olive };
        b.AddSphere(0.045f, 10, 7);
        b.color = Gunmetal;
        b.SetTransform(new Vector3(0f, 0.05f, 0f));
        b.AddCylinder(0.014f, 0.025f, 8);
        b.SetTransform(new Vector3(0.018f, 0.04f, 0f));
        b.AddBox(new Vector3(0.01f, 0.05f, 0.012f));
        return b.ToMesh("Grenade");
    }

    /// <summary>A rocket along +Z: the body, the warhead's cone in front and four fins at the back.</summary>
    static Mesh RocketMesh()
    {
        var along = MathEx.FromEuler(90f, 0f, 0f);
        var b = new MeshBuilder { color = Olive };
        b.SetTransform(Vector3.Zero, along, Vector3.One);
        b.AddCylinder(0.04f, 0.6f, 10);
        b.color = Gunmetal;
        b.SetTransform(new Vector3(0f, 0f, 0.39f), along, Vector3.One);
        b.AddCone(0.045f, 0.18f, 10);
        for (int i = 0; i < 4; i++)
        {
            var turn = MathEx.FromEuler(0f, 0f, 45f + 90f * i);
            b.SetTransform(Vector3.Transform(new Vector3(0.055f, 0f, -0.26f), turn), turn, Vector3.One);
            b.AddBox(new Vector3(0.05f, 0.006f, 0.09f));
        }
        return b.ToMesh("Rocket");
    }

    static Mesh BombMesh()
    {
        var b = new MeshBuilder { color = Putty };
        b.AddBox(new Vector3(0.14f, 0.05f, 0.09f));
        b.color = Gunmetal;
        b.SetTransform(new Vector3(0.03f, 0.032f, 0f));
        b.AddBox(new Vector3(0.05f, 0.015f, 0.04f));
        b.color = Color.Hex("#C8302C");
        b.SetTransform(new Vector3(0.03f, 0.042f, 0.012f));
        b.AddBox(new Vector3(0.008f, 0.006f, 0.008f));
        return b.ToMesh("Remote bomb");
    }
}
