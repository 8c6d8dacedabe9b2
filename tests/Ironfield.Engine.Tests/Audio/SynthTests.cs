/*
 * Tests the sound synthesiser through the samples it renders. Samples copies a clip into an array,
 * and the tests measure peak level, loudness and zero crossings on it, the crossings standing in
 * for how bright a sound is. A recipe is reached by name through Synth.Get, which hands back a
 * cached clip, or rendered directly through Synth.Render, so the two results can be compared.
 */
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The names come from the catalogue itself, so a recipe added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> RecipeNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in Synth.names) data.Add(n);
        return data;
    }

    static float[] Samples(AudioClip clip)
    {
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        return d;
    }

    [Theory]
    [MemberData(nameof(RecipeNames))]
    public void EveryRecipeRendersTheSameAudibleSoundEachTime(string name)
    {
        var cached = Samples(Synth.Get(name));
        // Get may answer from its cache while Render works the recipe out anew, so equal arrays
        // show that rendering is repeatable.
        var again = Samples(Synth.Render(Synth.Recipe(name)!));
        Assert.Equal(cached, again);

        var clip = Synth.Get(name);
        Assert.Equal(Synth.frequency, clip.frequency);
        Assert.InRange(clip.length, 0.05f, 5f);
        float peak = cached.Max(MathF.Abs);
        double rms = Math.Sqrt(cached.Average(s => (double)s * s));
        Assert.InRange(peak, 0.2f, 1f);
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");
    }

    [Fact]
    public void CatalogueCoversTheGamesSounds()
    {
        string[] wanted =
        {
            SoundRecipes.ShotPistol, SoundRecipes.ShotRifle, SoundRecipes.ShotSniper, SoundRecipes.ShotMachineGun,
            SoundRecipes.ShotShotgun, SoundRecipes.ShotLauncher, SoundRecipes.ShotDistant,
            SoundRecipes.ExplosionClose, SoundRecipes.ExplosionFar, SoundRecipes.MagazineOut, SoundRecipes.MagazineIn,
            SoundRecipes.EmptyClick, SoundRecipes.UiClick, SoundRecipes.CaptureAlert, SoundRecipes.LeadAlert,
            SoundRecipes.HitMarker, SoundRecipes.KillConfirm, SoundRecipes.EngineLowAccel,
        };
        foreach (var n in wanted) Assert.True(Synth.Has(n), n);
        foreach (var surface in new[] { "dirt", "concrete", "metal", "wood", "water" })
        {
            Assert.True(Synth.Has(SoundRecipes.Impact(surface)));
            Assert.True(Synth.Has(SoundRecipes.Step(surface)));
            Assert.True(Synth.Has(SoundRecipes.Land(surface)));
        }
        Assert.True(Synth.Has(SoundRecipes.Impact("flesh")));
    }

    [Fact]
    public void VariantsDifferAndAreCachedApart()
    {
        var a = Synth.Get(SoundRecipes.ShotRifle);
        var b = Synth.Get(SoundRecipes.ShotRifle, 1);
        // The cache tells variants apart by number as well as name: variant 1 is another clip, yet
        // asking for it twice gives the same object.
        Assert.NotSame(a, b);
        Assert.NotEqual(Samples(a), Samples(b));
        Assert.Same(b, Synth.Get(SoundRecipes.ShotRifle, 1));
    }

    [Fact]
    public void DistantShotIsDullerAndQuieterThanANearOne()
    {
        static (float peak, double crossings) Measure(AudioClip c)
        {
            var d = Samples(c);
            int zc = 0;
            // A crossing is a change of sign between neighbours, with zero counted as positive:
            // 0.2, -0.1, 0 gives two.
            for (int i = 1; i < d.Length; i++) if (d[i] >= 0 != d[i - 1] >= 0) zc++;
            // Dividing by the clip's length gives a rate, so sounds of different lengths can be
            // compared.
            return (d.Max(MathF.Abs), zc / c.length);
        }
        var near = Measure(Synth.Get(SoundRecipes.ShotRifle));
        var far = Measure(Synth.Get(SoundRecipes.ShotDistant));
        Assert.True(far.peak < near.peak * 0.7f);
        Assert.True(far.crossings < near.crossings * 0.7, "fewer high frequencies");
    }

    [Fact]
    public void EngineLoopJoinsItsEndToItsStart()
    {
        var d = Samples(Synth.Get(SoundRecipes.EngineHighAccel));
        // When the loop repeats, the first sample follows the last, so this jump may be no larger
        // than the largest step between neighbours inside the clip.
        float seam = MathF.Abs(d[0] - d[^1]);
        float typicalStep = 0f;
        for (int i = 1; i < d.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(d[i] - d[i - 1]));
        Assert.True(seam <= typicalStep, $"seam jump {seam} against the largest step inside {typicalStep}");
    }

    [Fact]
    public void UnknownNameGivesSilenceAndOneWarning()
    {
        using var log = Log.Capture();
        var a = Synth.Get("no.such.sound");
        Synth.Get("no.such.sound");
        Assert.True(a.samples > 0);
        Assert.All(Samples(a), s => Assert.Equal(0f, s));
        // The name was asked for twice, but the log may hold one warning about it.
        Assert.Single(log.Warnings, w => w.Contains("no.such.sound"));
    }

    [Fact]
    public void CustomRecipeRendersItsLayers()
    {
        var recipe = new SynthRecipe("test.beep", 0.2f, 1) { peak = 0.5f }
            .Add(new SynthLayer { wave = Waveform.Square, frequency = 1000f, decay = 0f });
        var clip = Synth.Render(recipe);
        var d = Samples(clip);
        Assert.Equal((int)MathF.Ceiling(0.2f * Synth.frequency), clip.samples);
        Assert.Equal(0.5f, d.Max(MathF.Abs), 1e-4f);
        // A 1 kHz square wave crosses zero twice per cycle.
        int zc = 0;
        for (int i = 1; i < d.Length; i++) if (d[i] >= 0 != d[i - 1] >= 0) zc++;
        // 1000 Hz for 0.2 s is 200 cycles, so about 400 crossings; the range allows 20 either way.
        Assert.InRange(zc, 380, 420);
    }
}
