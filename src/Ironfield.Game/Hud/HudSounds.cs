using Ironfield.Engine.Audio;

namespace Ironfield.Game.Hud;

/// <summary>
/// The announcer tones of the battle HUD, added to the synthesiser's catalogue beside the built-in interface
/// sounds: the rush when the player goes in, and the soft confirmation of a chosen spawn point.
/// </summary>
public static class HudSounds
{
    public const string Rush = "announce.rush";
    public const string SpawnSelect = "announce.select";

    /// <summary>The bullet hitting flesh, for hits on anyone.</summary>
    public const string BodyHit = "impact.flesh";

    /// <summary>The far explosion that opens the battle.</summary>
    public const string OpeningBomb = SoundRecipes.ExplosionFar;

    /// <summary>Adds the tones once per process.</summary>
    public static void Register()
    {
        if (!Synth.Has(Rush))
            Synth.Register(Rush, _ => Notes(Rush, 91, new[] { 392f, 523.3f, 659.3f }, 0.09f, 0.35f, Waveform.Saw, 0.5f));
        if (!Synth.Has(SpawnSelect))
            Synth.Register(SpawnSelect, _ => Notes(SpawnSelect, 92, new[] { 880f, 1174.7f }, 0.06f, 0.08f, Waveform.Triangle, 0.35f));
    }

    // Rising notes through a soft low-pass, the last one held a little longer.
    static SynthRecipe Notes(string name, int seed, float[] notes, float gap, float tail, Waveform wave, float peak)
    {
        var recipe = new SynthRecipe(name, gap * notes.Length + tail + 0.3f, seed) { peak = peak, maxVoices = 2 };
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            recipe.Add(new SynthLayer
            {
                wave = wave, frequency = notes[i], start = gap * i, attack = 0.008f, hold = last ? tail * 0.5f : 0f,
                decay = last ? tail : gap, filter = SynthFilter.LowPass, cutoff = 2400f,
            });
        }
        return recipe;
    }
}
