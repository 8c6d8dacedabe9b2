/*
 * Describes sounds as data: a name paired with a function that turns a variant number into a
 * SynthRecipe, a stack of timed waveform layers. RegisterAll hands these pairs to Synth, directly
 * for one-off sounds and through Shot, Explosion, ImpactRecipe, StepRecipe, Chime and EngineLoop
 * where several sounds share a structure. No audio is computed here; a recipe is built when Synth
 * calls the function with a variant. Variants differ by a shift in seed and by Detune, while
 * interface and engine sounds ignore the variant number. The name strings are the link between
 * registration and lookup, so a new sound needs both a name and a registration under it.
 */
namespace Ironfield.Engine.Audio;

/// <summary>
/// The game's built-in sounds, by name, for <see cref="Synth.Get"/>. Gunshots are a noise crack, a filtered body,
/// a falling low thump and a tail whose length sets the class; distant versions are duller and softer. Impacts and
/// footsteps take their colour from the surface; explosions come in four distance bands.
/// </summary>
public static class SoundRecipes
{
    /// <summary>
    /// These strings are the keys passed to Synth.Register below, so two sounds must not share one.
    /// As public constants they are also copied into assemblies that use them, which must be
    /// rebuilt when a value changes.
    /// </summary>
    public const string ShotPistol = "shot.pistol", ShotRifle = "shot.rifle", ShotSniper = "shot.sniper";
    public const string ShotMachineGun = "shot.machinegun", ShotShotgun = "shot.shotgun", ShotLauncher = "shot.launcher";
    public const string ShotDistant = "shot.distant";

    /// <summary>
    /// The four names run from nearest to farthest. Nothing here picks a band from a distance; the
    /// caller chooses the name.
    /// </summary>
    public const string ExplosionClose = "explosion.close", ExplosionMedium = "explosion.medium";
    public const string ExplosionMediumFar = "explosion.mediumfar", ExplosionFar = "explosion.far";

    public const string MagazineOut = "reload.magout", MagazineIn = "reload.magin", Bolt = "reload.bolt";
    public const string EmptyClick = "weapon.empty", Draw = "weapon.draw", Holster = "weapon.holster";

    public const string UiClick = "ui.click", UiClose = "ui.close";
    public const string CaptureAlert = "alert.capture", LostAlert = "alert.lost", LeadAlert = "alert.lead";
    public const string HitMarker = "hit.marker", KillConfirm = "hit.kill";

    public const string Flyby = "bullet.flyby", ThrowWhoosh = "throw.whoosh", Cloth = "cloth";

    public const string EngineLowAccel = "engine.low.accel", EngineLowDecel = "engine.low.decel";
    public const string EngineHighAccel = "engine.high.accel", EngineHighDecel = "engine.high.decel";
    public const string EngineStart = "engine.start", EngineStop = "engine.stop";

    /// <summary>Surfaces with their own impact and footstep sounds.</summary>
    public static readonly IReadOnlyList<string> Surfaces = new[] { "dirt", "grass", "concrete", "metal", "wood", "water", "flesh" };

    /// <summary>Bullet hitting a surface: "impact." + surface.</summary>
    public static string Impact(string surface) => "impact." + surface;

    /// <summary>A walking step on a surface: "step." + surface.</summary>
    public static string Step(string surface) => "step." + surface;

    /// <summary>A running step: "step." + surface + ".run".</summary>
    public static string RunStep(string surface) => "step." + surface + ".run";

    /// <summary>Landing from a jump or fall: "land." + surface.</summary>
    public static string Land(string surface) => "land." + surface;

    /// <summary>
    /// Short names for the layer tables below: Low keeps what lies under the cutoff, High what lies
    /// over it, and Band a range around it.
    /// </summary>
    const SynthFilter Low = SynthFilter.LowPass, High = SynthFilter.HighPass, Band = SynthFilter.BandPass;

    /// <summary>
    /// Registers every name declared above, plus the names composed from Surfaces. A constant added
    /// without a matching call here or in one of the three helpers at the end would name a sound
    /// that this class never registers.
    /// </summary>
    internal static void RegisterAll()
    {
        // In these calls crack, body, thumpDecay and tail are decay times, bodyCut and tailCut are
        // filter cutoffs, thump is a frequency and tailGain a level. Heavier weapons combine a
        // lower thump with a longer tail: the pistol has 180 and 0.12, the sniper 85 and 0.7.
        Shot(ShotPistol, 11, length: 0.5f, crack: 0.012f, bodyCut: 4500f, body: 0.045f, thump: 180f, thumpDecay: 0.04f, tailCut: 1800f, tail: 0.12f, tailGain: 0.3f);
        Shot(ShotRifle, 12, length: 0.9f, crack: 0.015f, bodyCut: 3500f, body: 0.07f, thump: 120f, thumpDecay: 0.08f, tailCut: 1200f, tail: 0.25f, tailGain: 0.35f);
        Shot(ShotSniper, 13, length: 2.2f, crack: 0.02f, bodyCut: 3000f, body: 0.1f, thump: 85f, thumpDecay: 0.14f, tailCut: 900f, tail: 0.7f, tailGain: 0.45f, echo: 0.2f);
        // The shortest of the shots, with the shortest tail, and allowed 8 voices instead of the
        // default 6, because rapid fire starts new shots while earlier ones are still sounding.
        Shot(ShotMachineGun, 14, length: 0.4f, crack: 0.01f, bodyCut: 3800f, body: 0.04f, thump: 140f, thumpDecay: 0.045f, tailCut: 1400f, tail: 0.1f, tailGain: 0.25f, voices: 8);
        Shot(ShotShotgun, 15, length: 1.2f, crack: 0.02f, bodyCut: 2500f, body: 0.12f, thump: 70f, thumpDecay: 0.15f, tailCut: 900f, tail: 0.4f, tailGain: 0.4f);
        // Built by hand because Shot can only sweep its filters downwards. Here the main noise
        // opens from 500 to 2500 while a low sine drops beneath it, which gives a whoosh instead
        // of a crack. maxVoices is not set, so the recipe's own default applies.
        Synth.Register(ShotLauncher, v => new SynthRecipe(ShotLauncher, 1.3f, 16 + 101 * v) { drive = 1f, peak = 0.9f }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 500f * Detune(v), endCutoff = 2500f, cutoffGlide = 0.2f, resonance = 1.2f, attack = 0.01f, decay = 0.35f })
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 60f, endFrequency = 35f, glide = 0.1f, decay = 0.12f, gain = 0.9f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 700f, endCutoff = 300f, start = 0.03f, attack = 0.02f, decay = 0.5f, gain = 0.35f }));
        // There is no high-pass crack layer, and the attack is 0.008 against the 0.0005 of a near
        // shot's crack, so the onset is soft. The last layer starts at 0.2 and swells over 0.05,
        // arriving as a separate late roll.
        Synth.Register(ShotDistant, v => new SynthRecipe(ShotDistant, 1.5f, 17 + 101 * v) { peak = 0.5f, maxVoices = 8 }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 700f * Detune(v), endCutoff = 300f, cutoffGlide = 0.08f, attack = 0.008f, decay = 0.25f })
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 70f * Detune(v), endFrequency = 45f, decay = 0.15f, gain = 0.6f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 400f, start = 0.2f, attack = 0.05f, decay = 0.5f, gain = 0.3f }));

        // From near to far the blast cutoff falls from 5000 to 500, the attack slows from 0.002 to
        // 0.04, the rumble decays for longer and the peak drops. Here crack and debris are levels,
        // unlike the crack of Shot, which is a time; zero leaves the layer out.
        Explosion(ExplosionClose, 21, length: 3.5f, blastCut: 5000f, attack: 0.002f, crack: 0.8f, debris: 0.4f, rumble: 1.2f, peak: 0.98f);
        Explosion(ExplosionMedium, 22, length: 3.5f, blastCut: 2500f, attack: 0.005f, crack: 0.3f, debris: 0.25f, rumble: 1.5f, peak: 0.8f);
        Explosion(ExplosionMediumFar, 23, length: 4f, blastCut: 1200f, attack: 0.015f, crack: 0f, debris: 0.1f, rumble: 1.8f, peak: 0.6f);
        Explosion(ExplosionFar, 24, length: 4.5f, blastCut: 500f, attack: 0.04f, crack: 0f, debris: 0f, rumble: 2.2f, peak: 0.45f);

        // Each pass has its own surface variable, so the functions registered here keep the
        // surface they were created with even though they run later. The name helpers are used
        // both for the key and inside the recipe, which keeps the two equal.
        foreach (var surface in Surfaces)
        {
            Synth.Register(Impact(surface), v => ImpactRecipe(surface, v));
            // Flesh is hit but not walked on, so it gets an impact and no step, run or landing
            // sound. The check has to stay below the impact registration, or "impact.flesh" would
            // be lost as well.
            if (surface == "flesh") continue;
            Synth.Register(Step(surface), v => StepRecipe(Step(surface), surface, v, run: false, land: false));
            Synth.Register(RunStep(surface), v => StepRecipe(RunStep(surface), surface, v, run: true, land: false));
            Synth.Register(Land(surface), v => StepRecipe(Land(surface), surface, v, run: false, land: true));
        }

        RegisterWeaponHandling();
        RegisterInterface();
        RegisterEngines();
    }

    /// <summary>A slightly different pitch per variant: 1, then ±4 % and ±8 % around it.</summary>
    static float Detune(int variant) => 1f + 0.04f * (variant % 2 == 1 ? (variant + 1) / 2 : -(variant / 2));

    /// <summary>
    /// Builds the four layers common to the gunshots: crack, body, thump and tail, plus an optional
    /// echo. Sweeps end at a fixed share of the undetuned value, so variants start apart and finish
    /// together: a pistol body runs from 4500 to 1800 in variant 0 and from 4680 to 1800 in variant
    /// 1.
    /// </summary>
    static void Shot(string name, int seed, float length, float crack, float bodyCut, float body, float thump, float thumpDecay,
        float tailCut, float tail, float tailGain, float echo = 0f, int voices = 6)
    {
        Synth.Register(name, v =>
        {
            float d = Detune(v);
            // The variant moves the seed in steps of 101. The shot and explosion seeds lie between
            // 11 and 24, so a variant of one never lands on the seed of another: the pistol uses
            // 11, 112, 213 and the rifle 12, 113, 214.
            var r = new SynthRecipe(name, length, seed + 101 * v) { drive = 1.2f, peak = 0.95f, maxVoices = voices }
                .Add(new SynthLayer { wave = Waveform.Noise, filter = High, cutoff = 2800f * d, attack = 0.0005f, decay = crack, gain = 0.8f })
                .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = bodyCut * d, endCutoff = bodyCut * 0.4f, cutoffGlide = body, attack = 0.001f, decay = body })
                .Add(new SynthLayer { wave = Waveform.Sine, frequency = thump * d, endFrequency = thump * 0.45f, glide = 0.03f, attack = 0.001f, decay = thumpDecay, gain = 0.9f })
                .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = tailCut * d, endCutoff = tailCut * 0.5f, cutoffGlide = tail, start = 0.02f, attack = 0.01f, decay = tail, gain = tailGain });
            // Only the sniper passes an echo. It starts at 0.35, so the recipe must be clearly
            // longer than that; the sniper's 2.2 leaves room for the 0.6 decay. The result of Add
            // is dropped here, which relies on Add changing r itself.
            if (echo > 0f)
                r.Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 500f, start = 0.35f, attack = 0.03f, decay = 0.6f, gain = echo });
            return r;
        });
    }

    /// <summary>
    /// The blast filter closes to a fixed 250 in all bands, so blastCut has to stay above that for
    /// the sound to darken: the close band falls from 5000, the far band from just 500. The attack
    /// argument softens blast and thump alike and also delays the rumble, whose attack is 0.052
    /// when close and 0.09 when far.
    /// </summary>
    static void Explosion(string name, int seed, float length, float blastCut, float attack, float crack, float debris, float rumble, float peak)
    {
        Synth.Register(name, v =>
        {
            float d = Detune(v);
            var r = new SynthRecipe(name, length, seed + 101 * v) { drive = 1.5f, peak = peak, maxVoices = 4 }
                .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = blastCut * d, endCutoff = 250f, cutoffGlide = 0.25f, attack = attack, decay = 0.5f, gain = 1.2f })
                .Add(new SynthLayer { wave = Waveform.Sine, frequency = 55f * d, endFrequency = 28f, glide = 0.3f, attack = attack, decay = 0.6f, gain = 1.3f })
                .Add(new SynthLayer { wave = Waveform.Rumble, filter = Low, cutoff = 200f, attack = 0.05f + attack, decay = rumble, gain = 0.8f });
            // Keeps its own sharp attack whatever the band's attack is. The two distant bands pass
            // 0 and so have no crack at all.
            if (crack > 0f) r.Add(new SynthLayer { wave = Waveform.Noise, filter = High, cutoff = 1500f, attack = 0.0005f, decay = 0.03f, gain = crack });
            // The crackle is sparse and high-pass filtered, and its level is four times the
            // argument: 0.4 becomes 1.6 for the close band and 0.1 becomes 0.4 for the medium-far
            // one. It starts at 0.15, after the blast has hit.
            if (debris > 0f) r.Add(new SynthLayer { wave = Waveform.Crackle, filter = High, cutoff = 1500f, density = 0.004f, start = 0.15f, attack = 0.05f, decay = 0.8f, gain = debris * 4f });
            return r;
        });
    }

    /// <summary>
    /// Starts from a recipe of length 0.4 and lets the surface add its layers. Metal and water
    /// replace that recipe before adding anything, since they need a longer one.
    /// </summary>
    static SynthRecipe ImpactRecipe(string surface, int v)
    {
        float d = Detune(v);
        // The base seed comes from the length of the surface name, so renaming a surface changes
        // its noise, and names of equal length share a seed: dirt and wood both give 31 + 4 * 7 =
        // 59.
        var r = new SynthRecipe(Impact(surface), 0.4f, 31 + surface.Length * 7 + 101 * v) { peak = 0.7f, maxVoices = 6 };
        switch (surface)
        {
            case "dirt":
            case "grass":
                r.Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 900f * d, decay = 0.05f })
                 .Add(new SynthLayer { wave = Waveform.Crackle, filter = Low, cutoff = 2500f, density = 0.01f, decay = 0.12f, gain = 2.5f })
                 .Add(new SynthLayer { wave = Waveform.Sine, frequency = 90f * d, endFrequency = 60f, decay = 0.04f, gain = 0.5f });
                break;
            case "concrete":
                r.Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 2800f * d, resonance = 1.2f, decay = 0.025f, gain = 1.5f })
                 .Add(new SynthLayer { wave = Waveform.Crackle, filter = High, cutoff = 1500f, density = 0.02f, decay = 0.08f, gain = 2f })
                 .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 1200f, decay = 0.06f, gain = 0.5f });
                break;
            case "metal":
                // A ping of inharmonic partials that rings on.
                r = new SynthRecipe(Impact(surface), 0.7f, 38 + 101 * v) { peak = 0.7f, maxVoices = 6 };
                // The partials stand at about 1.59, 2.5 and 3.68 times the lowest, and the higher
                // ones die away sooner, as in struck metal. All four sines are scaled by the same
                // d, so a variant shifts the pitch and keeps these ratios.
                r.Add(new SynthLayer { wave = Waveform.Noise, filter = High, cutoff = 3000f, decay = 0.01f })
                 .Add(new SynthLayer { wave = Waveform.Sine, frequency = 1850f * d, decay = 0.25f, gain = 0.35f })
                 .Add(new SynthLayer { wave = Waveform.Sine, frequency = 2950f * d, decay = 0.18f, gain = 0.25f })
                 .Add(new SynthLayer { wave = Waveform.Sine, frequency = 4630f * d, decay = 0.12f, gain = 0.2f })
                 .Add(new SynthLayer { wave = Waveform.Sine, frequency = 6800f * d, decay = 0.08f, gain = 0.1f });
                break;
            case "wood":
                r.Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 700f * d, resonance = 2f, decay = 0.05f, gain = 2f })
                 .Add(new SynthLayer { wave = Waveform.Sine, frequency = 320f * d, endFrequency = 280f, decay = 0.08f, gain = 0.6f })
                 .Add(new SynthLayer { wave = Waveform.Crackle, filter = Low, cutoff = 3000f, density = 0.005f, decay = 0.05f, gain = 1.2f });
                break;
            case "water":
                // Replaces the recipe for a length of 0.6, which leaves room for the crackle that
                // starts at 0.03 and decays over 0.25. The falling band filter makes the splash.
                r = new SynthRecipe(Impact(surface), 0.6f, 39 + 101 * v) { peak = 0.7f, maxVoices = 6 };
                r.Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 1800f * d, endCutoff = 500f, cutoffGlide = 0.1f, resonance = 1.5f, decay = 0.15f, gain = 2f })
                 .Add(new SynthLayer { wave = Waveform.Crackle, filter = Band, cutoff = 1200f, density = 0.004f, start = 0.03f, decay = 0.25f, gain = 3f })
                 .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 400f, decay = 0.1f, gain = 0.4f });
                break;
            // Flesh is the one listed surface that arrives here. A new entry in Surfaces without
            // its own case would also take this dull thud, with no error.
            default:
                r.Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 500f * d, decay = 0.05f })
                 .Add(new SynthLayer { wave = Waveform.Sine, frequency = 120f * d, endFrequency = 70f, decay = 0.06f, gain = 0.8f });
                break;
        }
        return r;
    }

    // A heel and a toe; running hits harder and closer together; a landing adds a body thump.
    static SynthRecipe StepRecipe(string name, string surface, int v, bool run, bool land)
    {
        // Land is tested before run in the choices below, so a call with both set would get the
        // landing length, force and peak; the registrations never set both.
        float d = Detune(v);
        float toe = run ? 0.03f : 0.05f, force = land ? 1.6f : run ? 1.2f : 1f;
        // Seeds add 5 for a run and 9 for a landing, so the three sounds of a surface use
        // different noise: dirt gives 103, 108 and 112 in variant 0.
        var r = new SynthRecipe(name, land ? 0.45f : 0.3f, 51 + surface.Length * 13 + (run ? 5 : 0) + (land ? 9 : 0) + 101 * v)
        {
            peak = land ? 0.8f : run ? 0.65f : 0.5f,
            maxVoices = 4,
        };
        // Runs the surface's layers twice, heel then toe at 60 % of its force. A walk gives gains
        // 1 at 0 and 0.6 at 0.05, a run 1.2 at 0 and 0.72 at 0.03. Each layer in the switch must
        // therefore take start and scale by gain, or it would sound twice at the same moment.
        foreach (var (start, gain) in new[] { (0f, force), (toe, 0.6f * force) })
        {
            switch (surface)
            {
                case "dirt":
                    r.Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 600f * d, start = start, decay = 0.035f, gain = gain })
                     .Add(new SynthLayer { wave = Waveform.Crackle, filter = Low, cutoff = 2000f, density = 0.006f, start = start, decay = 0.06f, gain = gain * 1.5f });
                    break;
                case "grass":
                    r.Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 1500f * d, start = start, decay = 0.04f, gain = gain })
                     .Add(new SynthLayer { wave = Waveform.Crackle, filter = Band, cutoff = 3000f, density = 0.01f, start = start, attack = 0.01f, decay = 0.08f, gain = gain * 2f });
                    break;
                case "concrete":
                    r.Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 2000f * d, start = start, decay = 0.02f, gain = gain * 1.5f })
                     .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 800f, start = start, decay = 0.03f, gain = gain * 0.6f });
                    break;
                case "metal":
                    // The two sines stand about 1.59 apart, close to the ratio of the lowest two
                    // partials in the metal impact, but lower and shorter. The noise tick is not
                    // detuned.
                    r.Add(new SynthLayer { wave = Waveform.Noise, filter = High, cutoff = 2000f, start = start, decay = 0.01f, gain = gain })
                     .Add(new SynthLayer { wave = Waveform.Sine, frequency = 900f * d, start = start, decay = 0.15f, gain = gain * 0.3f })
                     .Add(new SynthLayer { wave = Waveform.Sine, frequency = 1430f * d, start = start, decay = 0.1f, gain = gain * 0.2f });
                    break;
                case "wood":
                    r.Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 500f * d, resonance = 2.5f, start = start, decay = 0.04f, gain = gain * 2f })
                     .Add(new SynthLayer { wave = Waveform.Sine, frequency = 180f * d, start = start, decay = 0.06f, gain = gain * 0.5f });
                    break;
                // Water is the one listed surface that ends here, since flesh has no steps. A new
                // surface without a case would splash underfoot.
                default:
                    r.Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 1500f * d, endCutoff = 600f, cutoffGlide = 0.08f, start = start, decay = 0.12f, gain = gain * 1.5f })
                     .Add(new SynthLayer { wave = Waveform.Crackle, filter = Low, cutoff = 3000f, density = 0.01f, start = start, decay = 0.15f, gain = gain * 1.5f });
                    break;
            }
        }
        // Added after the loop so that it sounds once, not once for heel and once for toe.
        if (land) r.Add(new SynthLayer { wave = Waveform.Sine, frequency = 70f * d, endFrequency = 45f, decay = 0.1f, gain = 1f });
        return r;
    }

    /// <summary>
    /// Registers the sounds of handling a weapon, along with the flyby, throw and cloth sounds.
    /// Mechanical actions are laid out in time through start. In each recipe Detune touches a
    /// single layer, so variants differ slightly while the other layers hold their pitch.
    /// </summary>
    static void RegisterWeaponHandling()
    {
        Synth.Register(MagazineOut, v => new SynthRecipe(MagazineOut, 0.3f, 61 + 101 * v) { peak = 0.5f }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 3500f * Detune(v), resonance = 3f, decay = 0.008f, gain = 2f })
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 2200f, decay = 0.02f, gain = 0.3f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 1500f, start = 0.02f, attack = 0.03f, decay = 0.06f, gain = 0.4f }));
        Synth.Register(MagazineIn, v => new SynthRecipe(MagazineIn, 0.3f, 62 + 101 * v) { peak = 0.55f }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 900f * Detune(v), decay = 0.03f })
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 250f, decay = 0.03f, gain = 0.5f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 4000f, resonance = 3f, start = 0.06f, decay = 0.006f, gain = 2f }));
        // Two clicks with a slide between them: the first at 0, scraping noise from 0.02, and the
        // second at 0.14 together with a short ring. The two layers at 0.14 must move together.
        Synth.Register(Bolt, v => new SynthRecipe(Bolt, 0.4f, 63 + 101 * v) { peak = 0.55f }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 3000f * Detune(v), resonance = 3f, decay = 0.006f, gain = 2f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 2000f, start = 0.02f, attack = 0.03f, decay = 0.05f, gain = 0.5f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 3500f, resonance = 3f, start = 0.14f, decay = 0.008f, gain = 2f })
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 1800f, start = 0.14f, decay = 0.03f, gain = 0.3f }));
        Synth.Register(EmptyClick, v => new SynthRecipe(EmptyClick, 0.12f, 64 + 101 * v) { peak = 0.45f }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 4500f * Detune(v), resonance = 4f, decay = 0.004f, gain = 2f })
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 3100f, decay = 0.01f, gain = 0.3f }));
        Synth.Register(Draw, v => new SynthRecipe(Draw, 0.4f, 65 + 101 * v) { peak = 0.5f }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 2500f, resonance = 0.8f, attack = 0.05f, decay = 0.08f, gain = 0.5f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 3500f * Detune(v), resonance = 3f, start = 0.18f, decay = 0.008f, gain = 2f })
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 1500f, start = 0.18f, decay = 0.04f, gain = 0.3f }));
        Synth.Register(Holster, v => new SynthRecipe(Holster, 0.35f, 66 + 101 * v) { peak = 0.4f }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 2200f * Detune(v), resonance = 0.8f, attack = 0.05f, decay = 0.08f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 600f, start = 0.15f, decay = 0.03f, gain = 0.6f }));
        Synth.Register(Flyby, v => new SynthRecipe(Flyby, 0.35f, 67 + 101 * v) { peak = 0.5f, maxVoices = 4 }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 2500f * Detune(v), endCutoff = 900f, cutoffGlide = 0.15f, resonance = 1.5f, attack = 0.06f, decay = 0.08f }));
        // The filter opens, where the flyby's closes. Detune acts on the end of the sweep, so all
        // variants begin at 600 and variant 1 reaches 1872, variant 2 reaches 1728.
        Synth.Register(ThrowWhoosh, v => new SynthRecipe(ThrowWhoosh, 0.4f, 68 + 101 * v) { peak = 0.4f }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 600f, endCutoff = 1800f * Detune(v), cutoffGlide = 0.1f, resonance = 1.2f, attack = 0.08f, decay = 0.1f }));
        Synth.Register(Cloth, v => new SynthRecipe(Cloth, 0.5f, 69 + 101 * v) { peak = 0.3f }
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Band, cutoff = 2200f * Detune(v), resonance = 0.7f, attack = 0.06f, hold = 0.05f, decay = 0.1f })
            .Add(new SynthLayer { wave = Waveform.Crackle, filter = High, cutoff = 3000f, density = 0.003f, attack = 0.05f, decay = 0.15f, gain = 1.5f }));
    }

    /// <summary>
    /// These functions ignore the variant and use a fixed seed, so asking for another variant
    /// yields the same recipe and the cues stay recognisable.
    /// </summary>
    static void RegisterInterface()
    {
        Synth.Register(UiClick, _ => new SynthRecipe(UiClick, 0.08f, 71) { peak = 0.35f, maxVoices = 3 }
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 1400f, endFrequency = 1000f, glide = 0.01f, decay = 0.018f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = High, cutoff = 4000f, decay = 0.003f, gain = 0.2f }));
        Synth.Register(UiClose, _ => new SynthRecipe(UiClose, 0.1f, 72) { peak = 0.35f, maxVoices = 3 }
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 900f, endFrequency = 600f, glide = 0.015f, decay = 0.03f }));
        // Two notes a fifth apart, rising. The lost alert falls by the same interval, and the lead
        // alert climbs a major triad, so the three can be told apart by their direction and note
        // count.
        Synth.Register(CaptureAlert, _ => Chime(CaptureAlert, 73, new[] { 659.3f, 987.8f }, 0.15f));
        Synth.Register(LostAlert, _ => Chime(LostAlert, 74, new[] { 784f, 523.3f }, 0.18f));
        Synth.Register(LeadAlert, _ => Chime(LeadAlert, 75, new[] { 523.3f, 659.3f, 784f }, 0.1f));
        Synth.Register(HitMarker, _ => new SynthRecipe(HitMarker, 0.06f, 76) { peak = 0.4f, maxVoices = 3 }
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 2600f, endFrequency = 2400f, decay = 0.012f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = High, cutoff = 5000f, decay = 0.002f, gain = 0.3f }));
        Synth.Register(KillConfirm, _ => new SynthRecipe(KillConfirm, 0.35f, 77) { peak = 0.55f, maxVoices = 2 }
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 1300f, decay = 0.12f })
            .Add(new SynthLayer { wave = Waveform.Sine, frequency = 650f, decay = 0.08f, gain = 0.6f })
            .Add(new SynthLayer { wave = Waveform.Noise, filter = Low, cutoff = 800f, decay = 0.03f, gain = 0.5f }));
    }

    /// <summary>Notes one after another, each a soft triangle with a sine an octave up.</summary>
    static SynthRecipe Chime(string name, int seed, float[] notes, float gap)
    {
        // The last note starts at gap * (n - 1), so it always has 0.8 plus one gap to ring out.
        // The capture alert lasts 2 * 0.15 + 0.8 = 1.1 and its second note starts at 0.15, leaving
        // 0.95.
        var r = new SynthRecipe(name, gap * notes.Length + 0.8f, seed) { peak = 0.6f, maxVoices = 1 };
        for (int i = 0; i < notes.Length; i++)
        {
            // The decay of 0.3 is longer than the gaps in use, 0.1 to 0.18, so neighbouring notes
            // overlap into a chord instead of sounding detached.
            r.Add(new SynthLayer { wave = Waveform.Triangle, frequency = notes[i], start = gap * i, attack = 0.005f, decay = 0.3f });
            r.Add(new SynthLayer { wave = Waveform.Sine, frequency = notes[i] * 2f, start = gap * i, attack = 0.005f, decay = 0.2f, gain = 0.3f });
        }
        return r;
    }

    // Engine loops last exactly one second and use whole-hertz frequencies, so every partial repeats seamlessly; the
    // vehicle changes their pitch with the revolutions.
    static void RegisterEngines()
    {
        // The numbers are fundamental, cutoff, drive and peak. The accelerating and decelerating
        // loops of a pair share a fundamental, so they stay in tune with each other and differ in
        // brightness, distortion and level.
        Synth.Register(EngineLowAccel, _ => EngineLoop(EngineLowAccel, 81, 40f, 450f, 1.2f, 0.9f));
        Synth.Register(EngineLowDecel, _ => EngineLoop(EngineLowDecel, 82, 40f, 250f, 0.6f, 0.6f));
        Synth.Register(EngineHighAccel, _ => EngineLoop(EngineHighAccel, 83, 80f, 1300f, 1.5f, 0.8f));
        Synth.Register(EngineHighDecel, _ => EngineLoop(EngineHighDecel, 84, 80f, 700f, 0.8f, 0.55f));
        // The cranking saw has attack 0.05 and hold 0.7, which end at 0.75, just where the running
        // saw and the rumble start; change one and the others must follow. The running saw settles
        // at 40, the fundamental of the low loops.
        Synth.Register(EngineStart, _ => new SynthRecipe(EngineStart, 1.6f, 85) { peak = 0.7f, drive = 1f, maxVoices = 2 }
            .Add(new SynthLayer { wave = Waveform.Saw, frequency = 30f, endFrequency = 45f, glide = 0.3f, filter = Low, cutoff = 500f, attack = 0.05f, hold = 0.7f, decay = 0.1f, vibratoDepth = 0.3f, vibratoRate = 9f })
            .Add(new SynthLayer { wave = Waveform.Saw, frequency = 50f, endFrequency = 40f, glide = 0.3f, filter = Low, cutoff = 450f, start = 0.75f, attack = 0.05f, decay = 0f, gain = 0.9f })
            .Add(new SynthLayer { wave = Waveform.Rumble, filter = Low, cutoff = 200f, start = 0.75f, attack = 0.05f, decay = 0f, gain = 0.5f }));
        // Starts at 40, the fundamental of the low loops, and runs down to 15 while the filter
        // closes with it.
        Synth.Register(EngineStop, _ => new SynthRecipe(EngineStop, 1f, 86) { peak = 0.6f, maxVoices = 2 }
            .Add(new SynthLayer { wave = Waveform.Saw, frequency = 40f, endFrequency = 15f, glide = 0.4f, filter = Low, cutoff = 400f, endCutoff = 150f, cutoffGlide = 0.4f, decay = 0.5f })
            .Add(new SynthLayer { wave = Waveform.Rumble, filter = Low, cutoff = 180f, decay = 0.4f, gain = 0.5f }));
    }

    /// <summary>
    /// Stacks the fundamental, its octave and a square an octave below over a rumble. The
    /// fundamental has to be an even number for the lower octave to stay at whole hertz: 40 gives
    /// 20 and 80 gives 40. The vibrato rate of 3 is whole for the same reason. The cutoff also sets
    /// the upper saw and the rumble, so 450 gives 585 and 225.
    /// </summary>
    static SynthRecipe EngineLoop(string name, int seed, float fundamental, float cutoff, float drive, float peak) =>
        new SynthRecipe(name, 1.1f, seed) { loop = true, drive = drive, peak = peak, maxVoices = 8 }
            .Add(new SynthLayer { wave = Waveform.Saw, frequency = fundamental, filter = Low, cutoff = cutoff, decay = 0f, vibratoDepth = 0.01f, vibratoRate = 3f })
            .Add(new SynthLayer { wave = Waveform.Saw, frequency = fundamental * 2f, filter = Low, cutoff = cutoff * 1.3f, decay = 0f, gain = 0.5f })
            .Add(new SynthLayer { wave = Waveform.Square, frequency = fundamental / 2f, filter = Low, cutoff = 120f, decay = 0f, gain = 0.4f })
            .Add(new SynthLayer { wave = Waveform.Rumble, filter = Low, cutoff = cutoff * 0.5f, decay = 0f, gain = 0.5f });
}
