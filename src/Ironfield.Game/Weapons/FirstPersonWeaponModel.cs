using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// Dresses a weapon for the first-person view: a model child with the view-model figure (weapon root, both hands,
/// the magazine), the weapon's meshes in gunmetal and polymer with one accent of its class, gloved hands with
/// sleeves, the animation state machine with the reload sounds and the knife's and the bolt's events, and the
/// sight it aims through (iron sights, a red dot, a magnifying optic or a sniper's scope). The model is placed so
/// that, raised, its line of sight runs through the middle of the screen.
/// </summary>
public static class FirstPersonWeaponModel
{
    public const string ModelName = "Model";

    /// <summary>Where the weapon root sits in front of the eye when the sights are raised, before the sight's height.</summary>
    const float IronAimDistance = 0.25f;

    static readonly Color Glove = Color.Hex("#2B2B2B"), Sleeve = Color.Hex("#4A4F3C");
    static readonly Color Steel = Color.Hex("#A9ADB2");
    static readonly Color DotColor = Color.Hex("#FF4A2E");

    static readonly Material BodyMaterial = new(Color.white, "Weapon");
    /// <summary>A scope's glass, dark as it shows from the hip; the red dot's window, barely tinted so the target shows.</summary>
    static readonly Material GlassMaterial = new(new Color(0.12f, 0.2f, 0.26f, 0.85f), "Lens glass") { transparent = true };
    static readonly Material WindowMaterial = new(new Color(0.55f, 0.75f, 0.8f, 0.16f), "Sight window") { transparent = true };
    static readonly Material DotMaterial = new(DotColor, "Red dot") { unlit = true, emissive = DotColor };

    static readonly Dictionary<WeaponModelKind, (Mesh body, Mesh? magazine)> meshes = new();
    static Mesh? rightHand, leftHand;

    enum SightKind { Iron, RedDot, Optic, Scope, None }

    enum LeftHand { ForeGrip, OnGrip, None }

    /// <summary>How one kind of model is put together and aimed.</summary>
    /// <param name="lift">How far the weapon and the hands sit above the rig's grip, to bring a small gun into view.</param>
    readonly record struct Recipe(ViewModelStyle style, SightKind sight, float sightHeight, float aimDistance, float aimSide, LeftHand left, float lift = 0f)
    {
        /// <summary>The line of sight's height above the rig's grip.</summary>
        public float LineOfSight => sightHeight + lift;
    }

    /// <summary>
    /// The model a weapon is shown with, read from what the weapon is: a long magazine makes a machine gun, a short
    /// range a carbine, a burst rifle carries an optic, a prop shows what it hands out.
    /// </summary>
    public static WeaponModelKind KindOf(Weapon weapon) => weapon.weaponType switch
    {
        WeaponType.Machinegun when weapon.weaponInfor.bulletsPerClip >= 60 => WeaponModelKind.MachineGun,
        WeaponType.Machinegun when weapon.weaponInfor.Range < 200 => WeaponModelKind.Carbine,
        WeaponType.Machinegun => WeaponModelKind.Rifle,
        WeaponType.Burst => WeaponModelKind.Marksman,
        WeaponType.Pistol => WeaponModelKind.Pistol,
        WeaponType.Sniper => WeaponModelKind.Sniper,
        WeaponType.Shotgun => WeaponModelKind.Shotgun,
        WeaponType.Knife => WeaponModelKind.Knife,
        WeaponType.Grenade => WeaponModelKind.Grenade,
        WeaponType.Launcher => WeaponModelKind.Launcher,
        WeaponType.Charge => WeaponModelKind.Charge,
        _ => weapon.propType == PropType.MedkitProp ? WeaponModelKind.MedKit : WeaponModelKind.AmmoKit,
    };

    static Recipe RecipeOf(WeaponModelKind kind) => kind switch
    {
        WeaponModelKind.Rifle => new(ViewModelStyle.Rifle, SightKind.RedDot, 0.104f, IronAimDistance, 0f, LeftHand.ForeGrip),
        WeaponModelKind.Carbine => new(ViewModelStyle.Rifle, SightKind.Iron, 0.085f, IronAimDistance, 0f, LeftHand.ForeGrip),
        WeaponModelKind.MachineGun => new(ViewModelStyle.MachineGun, SightKind.Iron, 0.1f, 0.22f, 0f, LeftHand.ForeGrip),
        WeaponModelKind.Marksman => new(ViewModelStyle.Rifle, SightKind.Optic, 0.112f, 0.13f, 0f, LeftHand.ForeGrip),
        WeaponModelKind.Pistol => new(ViewModelStyle.Pistol, SightKind.Iron, 0.052f, 0.3f, 0f, LeftHand.OnGrip, lift: 0.06f),
        WeaponModelKind.Sniper => new(ViewModelStyle.Sniper, SightKind.Scope, 0.115f, 0.14f, 0f, LeftHand.ForeGrip),
        WeaponModelKind.Shotgun => new(ViewModelStyle.Shotgun, SightKind.Iron, 0.07f, IronAimDistance, 0f, LeftHand.ForeGrip),
        WeaponModelKind.Launcher => new(ViewModelStyle.Launcher, SightKind.Iron, 0.09f, 0.5f, 0.14f, LeftHand.ForeGrip),
        WeaponModelKind.Knife => new(ViewModelStyle.Knife, SightKind.None, 0f, 0f, 0f, LeftHand.None),
        WeaponModelKind.Grenade => new(ViewModelStyle.Grenade, SightKind.None, 0f, 0f, 0f, LeftHand.None),
        _ => new(ViewModelStyle.Prop, SightKind.None, 0f, 0f, 0f, LeftHand.None),
    };

    /// <summary>
    /// Puts the first-person model under the weapon and hands the weapon its sight; answers the point at the front of
    /// the barrel, which rides the model's animation, where the muzzle flash shows.
    /// </summary>
    public static Transform Attach(Weapon weapon)
    {
        var kind = KindOf(weapon);
        var recipe = RecipeOf(kind);
        int layer = weapon.gameObject.layer;

        var model = new GameObject(ModelName) { layer = layer };
        model.transform.SetParent(weapon.transform, false);
        var bones = ViewModelRig.Build(model.transform);
        var root = bones[0];
        var (body, magazine) = MeshesOf(kind);
        var lift = new Vector3(0f, recipe.lift, 0f);
        AddRenderer(root, "Body", body, BodyMaterial).transform.localPosition = lift;
        if (magazine is not null) AddRenderer(bones[3], "Magazine mesh", magazine, BodyMaterial).transform.localPosition = lift;
        AddRenderer(bones[1], "Right arm", rightHand ??= Arm(right: true), BodyMaterial).transform.localPosition = lift;
        if (recipe.left != LeftHand.None)
        {
            var arm = AddRenderer(bones[2], "Left arm", leftHand ??= Arm(right: false), BodyMaterial);
            // A pistol is held in both hands at the grip.
            arm.transform.localPosition = lift + (recipe.left == LeftHand.OnGrip ? new Vector3(-0.02f, -0.015f, -0.21f) : Vector3.Zero);
        }

        var clips = new ViewModelClips(recipe.style, ClipAimOffset(recipe, weapon));
        AddEvents(clips, kind);
        var animator = model.AddComponent<Animator>();
        animator.runtimeController = ViewModelAnimation.CreateController(clips);
        animator.poseSmoothing = ViewModelAnimation.PoseSmoothing;
        var animation = model.AddComponent<WeaponAnimation>();
        animation.ParentGun = weapon;
        animation.UseClips(clips, animator);
        animation.drawInClip = Synth.Get(SoundRecipes.Draw);
        animation.drawOutClip = Synth.Get(SoundRecipes.Holster);

        var aimPosition = AimPosition(recipe);
        switch (recipe.sight)
        {
            case SightKind.RedDot: AddRedDot(root, recipe.LineOfSight); break;
            case SightKind.Optic: AddOptic(root, recipe.LineOfSight, aimPosition); break;
            case SightKind.Scope: weapon.scope = AddScope(root, recipe.LineOfSight, weapon); break;
        }
        if (kind == WeaponModelKind.Launcher && weapon.warhead == null) weapon.warhead = AddWarhead(root);
        var barrelFront = lift + FrontCentre(body);
        var front = new GameObject("Barrel front") { layer = layer };
        front.transform.SetParent(root, false);
        front.transform.localPosition = barrelFront;
        // Rounds leave on the line of the view, as far ahead as the barrel reaches with the weapon at the hip. What
        // stands within that reach straight ahead stops them, but a wall at the player's side, which the gun drawn
        // off to one side would poke into, does not swallow a shot the view has clear. Their tracers come in from
        // the flash on the barrel.
        if (weapon.muzzle != null && weapon.muzzle.parent == weapon.transform)
            weapon.muzzle.localPosition = new Vector3(0f, 0f, (ViewModelRig.HipPosition + barrelFront).Z);
        return front.transform;
    }

    /// <summary>The middle of the mesh's foremost face: for a gun, the centre of its barrel's end.</summary>
    static Vector3 FrontCentre(Mesh mesh)
    {
        var vertices = mesh.vertices;
        float front = float.NegativeInfinity;
        foreach (var v in vertices) front = MathF.Max(front, v.Z);
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var v in vertices)
        {
            if (v.Z < front - 0.002f) continue;
            sum += v;
            n++;
        }
        return n > 0 ? sum / n : Vector3.Zero;
    }

    // ---- aiming ------------------------------------------------------------------------------------

    /// <summary>The weapon root's place in front of the eye when raised: its line of sight on the view's axis.</summary>
    static Vector3 AimPosition(Recipe recipe) => new(recipe.aimSide, -recipe.LineOfSight, recipe.aimDistance);

    /// <summary>
    /// The aim animation's share of the move from the hip to the raised place; the weapon holder moves by the weapon's
    /// own aim offset as well, so that part is left out here.
    /// </summary>
    static Vector3? ClipAimOffset(Recipe recipe, Weapon weapon)
    {
        if (recipe.sight == SightKind.None) return null;
        return AimPosition(recipe) - ViewModelRig.HipPosition - weapon.aimOffset;
    }

    // ---- animation events --------------------------------------------------------------------------

    static void AddEvents(ViewModelClips clips, WeaponModelKind kind)
    {
        if (clips.Reload is not null) MagazineSounds(clips.Reload);
        if (clips.ReloadBolt is not null)
        {
            MagazineSounds(clips.ReloadBolt);
            clips.ReloadBolt.AddEvent(Sound(ViewModelClips.BoltPullTime, SoundRecipes.Bolt));
        }
        if (kind == WeaponModelKind.Knife) clips.Fire.AddEvent(ViewModelClips.KnifeStrikeTime, nameof(WeaponAnimation.KnifeAttack));
        if (kind == WeaponModelKind.Sniper) clips.Fire.AddEvent(ViewModelClips.BoltTime, nameof(WeaponAnimation.playSniperFX));
    }

    static void MagazineSounds(AnimationClip clip)
    {
        clip.AddEvent(Sound(ViewModelClips.MagazineOutTime, SoundRecipes.MagazineOut));
        clip.AddEvent(Sound(ViewModelClips.MagazineInTime, SoundRecipes.MagazineIn));
    }

    static AnimationEvent Sound(float normalizedTime, string sound) =>
        new(normalizedTime, nameof(WeaponAnimation.ReloadSound)) { objectReferenceParameter = Synth.Get(sound) };

    // ---- sights ------------------------------------------------------------------------------------

    static void AddRedDot(Transform root, float height)
    {
        var sight = new GameObject("Red dot") { layer = root.gameObject.layer };
        sight.transform.SetParent(root, false);
        sight.transform.localPosition = new Vector3(0f, height, 0.03f);
        var glass = AddRenderer(sight.transform, "Window", Shapes.Glass(0.017f), WindowMaterial);
        var dot = AddRenderer(sight.transform, "Dot", Shapes.Dot(0.0016f), DotMaterial);
        dot.transform.localPosition = new Vector3(0f, 0f, -0.001f);
        var holo = sight.AddComponent<HoleSight>();
        holo.mask = glass.gameObject;
        holo.dot = dot.gameObject;
    }

    /// <summary>The magnifying optic: the lens at the eyepiece, the ring round it, and the lens camera behind the glass.</summary>
    static void AddOptic(Transform root, float height, Vector3 aimPosition)
    {
        const float lensRadius = 0.016f, eyepieceZ = -0.03f;
        int layer = root.gameObject.layer;
        var sight = new GameObject("Optic") { layer = layer };
        sight.transform.SetParent(root, false);
        sight.transform.localPosition = new Vector3(0f, height, eyepieceZ);

        var lens = AddRenderer(sight.transform, "Lens", Shapes.Glass(0.5f), GlassMaterial);
        lens.transform.localScale = new Vector3(2f * lensRadius, 2f * lensRadius, 1f);
        var ring = AddRenderer(sight.transform, "Eyepiece ring", Shapes.EyepieceRing, BodyMaterial);
        ring.transform.localPosition = new Vector3(0f, 0f, -0.002f);
        ring.transform.localScale = new Vector3(lensRadius, lensRadius, 1f);

        var eye = new GameObject("Eye") { layer = layer };
        eye.transform.SetParent(root, false);
        eye.transform.localPosition = -aimPosition;

        var optic = sight.AddComponent<OpticalSight>();
        optic.pIP镜片 = lens.transform;
        optic.黑边 = ring.transform;
        optic.瞄准点 = eye.transform;
        optic.pIP镜片初始大小 = 2f * lensRadius;
        optic.黑边初始大小 = lensRadius;
        optic.最小PIP倍数 = 0.2f;
        optic.最大PIP倍数 = 1f;
        optic.当前PIP倍数 = 0.45f;
        optic.pIP相机 = LensCamera(sight.transform, "Lens camera", depth: 2f);
    }

    static WeaponScope AddScope(Transform root, float height, Weapon weapon)
    {
        int layer = root.gameObject.layer;
        var sight = new GameObject("Scope") { layer = layer };
        sight.transform.SetParent(root, false);
        sight.transform.localPosition = new Vector3(0f, height, 0f);
        var front = AddRenderer(sight.transform, "Objective glass", Shapes.Glass(0.026f), GlassMaterial);
        front.transform.localPosition = new Vector3(0f, 0f, 0.235f);
        var back = AddRenderer(sight.transform, "Eyepiece glass", Shapes.Glass(0.018f), GlassMaterial);
        back.transform.localPosition = new Vector3(0f, 0f, -0.06f);

        var scope = sight.AddComponent<WeaponScope>();
        scope.StartVignette = front.gameObject;
        scope.EndVignette = back.gameObject;
        var lens = LensCamera(sight.transform, "Scope camera", depth: 2f);
        lens.transform.localPosition = back.transform.localPosition;
        scope.PPIPCamera = scope.PIPCamera = lens;
        // The authored sight field of view sets the starting magnification.
        float zoom = weapon.Zoom > 1f ? weapon.Zoom : 20f;
        scope.MagnificationMinMax = new Vector2(2f, 8f);
        scope.m_CurrentRate = Math.Clamp(scope.CameraDeaultFov / zoom, 2f, 8f);
        return scope;
    }

    /// <summary>A camera that draws the world through a lens; off until the sight is used.</summary>
    static Camera LensCamera(Transform parent, string name, float depth)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var camera = go.AddComponent<Camera>();
        camera.depth = depth;
        camera.nearClipPlane = 0.05f;
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.enabled = false;
        return camera;
    }

    static GameObject AddWarhead(Transform root)
    {
        var warhead = AddRenderer(root, "Warhead", Shapes.Warhead, BodyMaterial);
        return warhead.gameObject;
    }

    static MeshRenderer AddRenderer(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
        renderer.castShadows = false;
        return renderer;
    }

    // ---- meshes ------------------------------------------------------------------------------------

    static (Mesh body, Mesh? magazine) MeshesOf(WeaponModelKind kind)
    {
        lock (meshes)
        {
            if (!meshes.TryGetValue(kind, out var made)) meshes[kind] = made = Shapes.For(kind);
            return made;
        }
    }

    /// <summary>A gloved hand with its forearm running back out of view, in the hand's own space.</summary>
    static Mesh Arm(bool right)
    {
        var g = new GunMeshBuilder();
        g.Box(new Vector3(0f, -0.02f, 0f), new Vector3(0.062f, 0.075f, 0.095f), Glove);
        var back = Vector3.Normalize(right ? new Vector3(0.1f, -0.2f, -0.3f) : new Vector3(-0.22f, -0.18f, -0.3f));
        g.Box(new Vector3(0f, -0.02f, 0f) + back * 0.21f, new Vector3(0.078f, 0.078f, 0.34f), Sleeve, MathEx.LookRotation(back));
        return g.ToMesh(right ? "Right arm" : "Left arm");
    }

    /// <summary>The weapons' shapes, one recipe per kind.</summary>
    static class Shapes
    {
        static Color Metal => GunMeshBuilder.Gunmetal;
        static Color Poly => GunMeshBuilder.Polymer;

        public static (Mesh body, Mesh? magazine) For(WeaponModelKind kind) => kind switch
        {
            WeaponModelKind.Rifle => (Rifle(Color.Hex("#8C7A55")), RifleMagazine(Color.Hex("#8C7A55"))),
            WeaponModelKind.Carbine => (Carbine(Color.Hex("#4F6D7A")), RifleMagazine(null)),
            WeaponModelKind.MachineGun => (MachineGun(Color.Hex("#5E6B3A")), BoxMagazine(Color.Hex("#5E6B3A"))),
            WeaponModelKind.Marksman => (Marksman(Color.Hex("#7A5A3A")), RifleMagazine(null)),
            WeaponModelKind.Pistol => (Pistol(Color.Hex("#6F7C80")), PistolMagazine()),
            WeaponModelKind.Sniper => (Sniper(Color.Hex("#4A5A3A")), SmallMagazine()),
            WeaponModelKind.Shotgun => (Shotgun(Color.Hex("#7A5A3A")), null),
            WeaponModelKind.Knife => (Knife(), null),
            WeaponModelKind.Grenade => (Grenade(), null),
            WeaponModelKind.Launcher => (Launcher(Color.Hex("#5E6B3A")), null),
            WeaponModelKind.Charge => (Charge(Color.Hex("#B3862E")), null),
            WeaponModelKind.MedKit => (Kit(Color.Hex("#D9D6CF"), Color.Hex("#3C8C4A"), "Med kit"), null),
            _ => (Kit(Color.Hex("#55603A"), Color.Hex("#B3862E"), "Ammo kit"), null),
        };

        static GunMeshBuilder Grip(GunMeshBuilder g, Color color) =>
            g.Box(new Vector3(0f, -0.045f, -0.018f), new Vector3(0.03f, 0.09f, 0.042f), color, pitch: -14f)
             .Box(new Vector3(0f, -0.012f, 0.035f), new Vector3(0.008f, 0.008f, 0.05f), Metal);

        static Mesh Rifle(Color accent)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, 0.035f, 0.06f), new Vector3(0.048f, 0.07f, 0.3f), Metal);
            g.Box(new Vector3(0f, 0.032f, 0.31f), new Vector3(0.054f, 0.058f, 0.2f), Poly);
            g.Box(new Vector3(0f, 0.032f, 0.31f), new Vector3(0.057f, 0.014f, 0.16f), accent);
            g.Barrel(0.038f, 0.41f, 0.58f, 0.0105f, Metal);
            g.Barrel(0.038f, 0.58f, 0.62f, 0.016f, Metal);
            g.Box(new Vector3(0f, 0.076f, 0.07f), new Vector3(0.024f, 0.012f, 0.26f), Metal);
            // The red dot's housing on the rail: an open window the dot shows in.
            g.Box(new Vector3(0f, 0.086f, 0.03f), new Vector3(0.03f, 0.012f, 0.05f), Metal);
            g.Tube(0.104f, 0.005f, 0.055f, 0.022f, 0.018f, Metal);
            Grip(g, Poly);
            g.Box(new Vector3(0f, 0.026f, -0.2f), new Vector3(0.04f, 0.062f, 0.2f), Poly);
            g.Box(new Vector3(0f, 0.006f, -0.305f), new Vector3(0.044f, 0.11f, 0.022f), Poly);
            return g.ToMesh("Rifle");
        }

        static void RearAndFrontSights(GunMeshBuilder g, float lineHeight, float rearZ, float frontZ)
        {
            // Two ears either side of the rear notch, and a post in front, all topping out on the line of sight.
            g.Box(new Vector3(-0.009f, lineHeight - 0.012f, rearZ), new Vector3(0.007f, 0.026f, 0.012f), Metal);
            g.Box(new Vector3(0.009f, lineHeight - 0.012f, rearZ), new Vector3(0.007f, 0.026f, 0.012f), Metal);
            g.Box(new Vector3(0f, lineHeight - 0.025f, rearZ), new Vector3(0.025f, 0.01f, 0.014f), Metal);
            g.Box(new Vector3(0f, lineHeight - 0.016f, frontZ), new Vector3(0.004f, 0.032f, 0.005f), Metal);
            g.Box(new Vector3(0f, lineHeight - 0.036f, frontZ), new Vector3(0.018f, 0.012f, 0.016f), Metal);
        }

        static Mesh Carbine(Color accent)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, 0.035f, 0.04f), new Vector3(0.046f, 0.068f, 0.24f), Metal);
            g.Box(new Vector3(0f, 0.032f, 0.22f), new Vector3(0.05f, 0.056f, 0.12f), Poly);
            g.Box(new Vector3(0f, 0.012f, 0.2f), new Vector3(0.052f, 0.014f, 0.08f), accent);
            g.Barrel(0.04f, 0.28f, 0.37f, 0.011f, Metal);
            g.Barrel(0.04f, 0.37f, 0.41f, 0.018f, Metal);
            RearAndFrontSights(g, 0.085f, -0.03f, 0.26f);
            Grip(g, Poly);
            // A folding wire stock: two rods and a plate.
            g.Box(new Vector3(-0.016f, 0.03f, -0.17f), new Vector3(0.006f, 0.006f, 0.18f), Metal);
            g.Box(new Vector3(0.016f, 0.03f, -0.17f), new Vector3(0.006f, 0.006f, 0.18f), Metal);
            g.Box(new Vector3(0f, 0.015f, -0.26f), new Vector3(0.04f, 0.07f, 0.012f), Poly);
            return g.ToMesh("Carbine");
        }

        static Mesh MachineGun(Color accent)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, 0.04f, 0.07f), new Vector3(0.062f, 0.085f, 0.34f), Metal);
            g.Box(new Vector3(0f, 0.088f, 0.07f), new Vector3(0.05f, 0.012f, 0.26f), accent);
            g.Box(new Vector3(0f, 0.03f, 0.33f), new Vector3(0.058f, 0.06f, 0.18f), Poly);
            g.Barrel(0.04f, 0.42f, 0.72f, 0.013f, Metal);
            g.Barrel(0.04f, 0.72f, 0.77f, 0.019f, Metal);
            g.Box(new Vector3(0f, 0.11f, 0.34f), new Vector3(0.012f, 0.025f, 0.1f), Metal);
            RearAndFrontSights(g, 0.1f, 0.0f, 0.66f);
            // A folded bipod under the barrel.
            g.Box(new Vector3(-0.012f, 0.015f, 0.56f), new Vector3(0.006f, 0.006f, 0.2f), Metal);
            g.Box(new Vector3(0.012f, 0.015f, 0.56f), new Vector3(0.006f, 0.006f, 0.2f), Metal);
            Grip(g, Poly);
            g.Box(new Vector3(0f, 0.03f, -0.2f), new Vector3(0.045f, 0.075f, 0.22f), Poly);
            g.Box(new Vector3(0f, 0.01f, -0.315f), new Vector3(0.048f, 0.12f, 0.022f), Poly);
            return g.ToMesh("Machine gun");
        }

        static Mesh Marksman(Color accent)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, 0.035f, 0.06f), new Vector3(0.048f, 0.07f, 0.3f), Metal);
            g.Box(new Vector3(0f, 0.032f, 0.33f), new Vector3(0.052f, 0.058f, 0.24f), accent);
            g.Barrel(0.038f, 0.45f, 0.67f, 0.0105f, Metal);
            g.Barrel(0.038f, 0.67f, 0.7f, 0.015f, Metal);
            g.Box(new Vector3(0f, 0.076f, 0.07f), new Vector3(0.024f, 0.012f, 0.26f), Metal);
            // The optic: rings on the rail and an open tube whose eyepiece is its own part.
            g.Box(new Vector3(0f, 0.09f, 0.02f), new Vector3(0.02f, 0.03f, 0.018f), Metal);
            g.Box(new Vector3(0f, 0.09f, 0.12f), new Vector3(0.02f, 0.03f, 0.018f), Metal);
            g.Tube(0.112f, -0.03f, 0.13f, 0.024f, 0.0165f, Poly);
            g.Tube(0.112f, 0.13f, 0.16f, 0.027f, 0.0165f, accent);
            Grip(g, Poly);
            g.Box(new Vector3(0f, 0.026f, -0.2f), new Vector3(0.04f, 0.062f, 0.2f), Poly);
            g.Box(new Vector3(0f, 0.006f, -0.305f), new Vector3(0.044f, 0.11f, 0.022f), Poly);
            return g.ToMesh("Marksman rifle");
        }

        static Mesh Pistol(Color accent)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, 0.03f, 0.06f), new Vector3(0.03f, 0.03f, 0.19f), Metal);
            g.Box(new Vector3(0f, 0.008f, 0.055f), new Vector3(0.028f, 0.02f, 0.16f), Poly);
            g.Barrel(0.03f, 0.155f, 0.165f, 0.006f, Color.black);
            g.Box(new Vector3(0f, -0.048f, -0.008f), new Vector3(0.03f, 0.1f, 0.045f), Poly, pitch: -12f);
            g.Box(new Vector3(0f, -0.045f, -0.008f), new Vector3(0.032f, 0.06f, 0.03f), accent, pitch: -12f);
            g.Box(new Vector3(0f, -0.012f, 0.035f), new Vector3(0.006f, 0.006f, 0.045f), Metal);
            RearAndFrontSights(g, 0.052f, -0.025f, 0.145f);
            return g.ToMesh("Pistol");
        }

        static Mesh Sniper(Color accent)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, 0.035f, 0.06f), new Vector3(0.046f, 0.066f, 0.32f), Metal);
            g.Box(new Vector3(0f, 0.025f, 0.32f), new Vector3(0.05f, 0.05f, 0.24f), accent);
            g.Barrel(0.04f, 0.44f, 0.86f, 0.012f, Metal);
            g.Barrel(0.04f, 0.86f, 0.92f, 0.017f, Metal);
            // The bolt handle, out to the right.
            g.Box(new Vector3(0.04f, 0.05f, 0.0f), new Vector3(0.04f, 0.008f, 0.008f), Metal);
            g.Ball(new Vector3(0.062f, 0.05f, 0.0f), 0.009f, Metal);
            // The scope on two rings: an open body with a wider objective bell.
            g.Box(new Vector3(0f, 0.085f, 0.03f), new Vector3(0.02f, 0.04f, 0.018f), Metal);
            g.Box(new Vector3(0f, 0.085f, 0.15f), new Vector3(0.02f, 0.04f, 0.018f), Metal);
            g.Tube(0.115f, -0.06f, 0.17f, 0.022f, 0.0185f, Poly);
            g.Tube(0.115f, 0.17f, 0.24f, 0.03f, 0.027f, Poly);
            g.Tube(0.115f, -0.075f, -0.06f, 0.024f, 0.019f, accent);
            g.Box(new Vector3(0f, -0.045f, -0.03f), new Vector3(0.032f, 0.09f, 0.045f), accent, pitch: -14f);
            g.Box(new Vector3(0f, 0.02f, -0.22f), new Vector3(0.042f, 0.07f, 0.24f), accent);
            g.Box(new Vector3(0f, 0.065f, -0.2f), new Vector3(0.036f, 0.02f, 0.14f), accent);
            g.Box(new Vector3(0f, 0.0f, -0.345f), new Vector3(0.046f, 0.12f, 0.022f), Poly);
            return g.ToMesh("Sniper rifle");
        }

        static Mesh Shotgun(Color accent)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, 0.035f, 0.06f), new Vector3(0.05f, 0.07f, 0.26f), Metal);
            g.Barrel(0.05f, 0.19f, 0.72f, 0.013f, Metal);
            g.Barrel(0.022f, 0.19f, 0.62f, 0.012f, Metal);
            // The pump: the accent, where the left hand holds.
            g.Box(new Vector3(0f, 0.024f, 0.24f), new Vector3(0.046f, 0.04f, 0.14f), accent);
            RearAndFrontSights(g, 0.07f, 0.0f, 0.7f);
            Grip(g, Poly);
            g.Box(new Vector3(0f, 0.022f, -0.2f), new Vector3(0.042f, 0.066f, 0.22f), Poly);
            g.Box(new Vector3(0f, 0.0f, -0.315f), new Vector3(0.046f, 0.11f, 0.022f), Poly);
            return g.ToMesh("Shotgun");
        }

        static Mesh Knife()
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, 0f, 0f), new Vector3(0.028f, 0.034f, 0.11f), Poly);
            g.Box(new Vector3(0f, 0f, 0.06f), new Vector3(0.05f, 0.012f, 0.012f), Metal);
            g.Box(new Vector3(0f, 0.004f, 0.15f), new Vector3(0.005f, 0.032f, 0.17f), Steel);
            g.Box(new Vector3(0f, 0.002f, 0.245f), new Vector3(0.005f, 0.018f, 0.03f), Steel, pitch: 30f);
            return g.ToMesh("Knife");
        }

        static Mesh Grenade()
        {
            var g = new GunMeshBuilder();
            var olive = Color.Hex("#55603A");
            g.Ball(new Vector3(0f, 0.03f, 0.04f), 0.034f, olive);
            g.Barrel(0.03f, 0.06f, 0.085f, 0.012f, Metal);
            g.Box(new Vector3(0f, 0.05f, 0.05f), new Vector3(0.012f, 0.006f, 0.07f), Metal, pitch: 8f);
            g.Barrel(0.062f, 0.08f, 0.086f, 0.012f, Steel, x: 0.014f);
            return g.ToMesh("Grenade");
        }

        static Mesh Launcher(Color accent)
        {
            var g = new GunMeshBuilder();
            g.Tube(0.06f, -0.27f, 0.45f, 0.045f, 0.037f, accent);
            g.Tube(0.06f, 0.45f, 0.55f, 0.05f, 0.037f, Metal);
            g.Tube(0.06f, -0.35f, -0.27f, 0.05f, 0.037f, Metal);
            // The sight on the left of the tube, where the eye looks along it.
            g.Box(new Vector3(-0.085f, 0.07f, 0.0f), new Vector3(0.08f, 0.012f, 0.03f), Metal);
            g.Box(new Vector3(-0.13f, 0.075f, 0.0f), new Vector3(0.024f, 0.03f, 0.05f), Metal);
            g.Box(new Vector3(-0.14f, 0.085f, 0.0f), new Vector3(0.008f, 0.022f, 0.012f), Metal);
            Grip(g, Poly);
            g.Box(new Vector3(0f, -0.03f, 0.22f), new Vector3(0.03f, 0.08f, 0.04f), Poly);
            return g.ToMesh("Launcher");
        }

        public static readonly Mesh Warhead = MakeWarhead();

        static Mesh MakeWarhead()
        {
            var g = new GunMeshBuilder();
            g.Barrel(0.06f, 0.55f, 0.6f, 0.03f, Color.Hex("#55603A"));
            g.Cone(0.06f, 0.6f, 0.72f, 0.045f, Color.Hex("#55603A"));
            return g.ToMesh("Warhead");
        }

        static Mesh Charge(Color accent)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, 0.02f, 0.06f), new Vector3(0.09f, 0.05f, 0.12f), accent);
            g.Box(new Vector3(0f, 0.05f, 0.06f), new Vector3(0.03f, 0.014f, 0.05f), Poly);
            g.Box(new Vector3(0.02f, 0.07f, 0.06f), new Vector3(0.004f, 0.04f, 0.004f), Metal);
            return g.ToMesh("Charge");
        }

        static Mesh Kit(Color body, Color mark, string name)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, 0.03f, 0.07f), new Vector3(0.16f, 0.1f, 0.12f), body);
            g.Box(new Vector3(0f, 0.03f, 0.07f), new Vector3(0.162f, 0.03f, 0.122f), mark);
            g.Box(new Vector3(0f, 0.09f, 0.07f), new Vector3(0.06f, 0.02f, 0.02f), GunMeshBuilder.Polymer);
            return g.ToMesh(name);
        }

        static Mesh RifleMagazine(Color? accent)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, -0.05f, 0.008f), new Vector3(0.026f, 0.13f, 0.06f), Poly, pitch: -12f);
            if (accent is { } a) g.Box(new Vector3(0f, -0.112f, 0.02f), new Vector3(0.029f, 0.014f, 0.066f), a, pitch: -12f);
            return g.ToMesh("Magazine");
        }

        static Mesh BoxMagazine(Color accent)
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, -0.04f, 0.0f), new Vector3(0.07f, 0.085f, 0.1f), accent);
            g.Box(new Vector3(0f, 0.0f, 0.0f), new Vector3(0.05f, 0.012f, 0.07f), Metal);
            return g.ToMesh("Box magazine");
        }

        static Mesh PistolMagazine()
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, -0.045f, -0.09f), new Vector3(0.026f, 0.016f, 0.04f), Poly);
            return g.ToMesh("Pistol magazine");
        }

        static Mesh SmallMagazine()
        {
            var g = new GunMeshBuilder();
            g.Box(new Vector3(0f, -0.01f, -0.01f), new Vector3(0.03f, 0.05f, 0.07f), Metal);
            return g.ToMesh("Small magazine");
        }

        public static Mesh Glass(float radius) => new GunMeshBuilder().Disc(Vector3.Zero, radius, Color.white).ToMesh("Glass");

        public static Mesh Dot(float radius) => new GunMeshBuilder().Disc(Vector3.Zero, radius, Color.white).ToMesh("Dot");

        /// <summary>A ring of inner radius 1 whose outer edge covers the corners of the square round it, scaled to the lens.</summary>
        public static readonly Mesh EyepieceRing = new GunMeshBuilder().Ring(Vector3.Zero, 1.5f, 1f, Color.black).ToMesh("Eyepiece ring");
    }
}
