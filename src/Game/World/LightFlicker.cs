using Greyhalls.Game.Audio;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.World;

/// <summary>
/// The level's danger light: a lift-gamma-gain grading on the level's global volume, switched on
/// when a monster screams and off when the danger is over, each time with the light-shutdown sound.
/// </summary>
/// <remarks>
/// The override's active flag is the danger light and nothing else; how red it looks is the
/// volume profile's business. Switching it to the state it already has does nothing and is silent,
/// so a monster may call either operation as often as it likes.
/// </remarks>
public sealed class LightFlicker : Component
{
    /// <summary>The scene object that carries the danger light, by which the monster finds it.</summary>
    public const string ObjectName = "LightControl";

    /// <summary>The level's global volume; its profile holds the danger grading.</summary>
    public PostProcessVolume volume = null!;

    private LiftGammaGain liftGammaGain = null!;
    private System.Numerics.Vector4 fullLift, fullGamma, fullGain;

    /// <summary>Whether the danger light is on.</summary>
    public bool IsDangerLightOn => liftGammaGain.Active;

    protected override void Start()
    {
        liftGammaGain = volume.Profile.Get<LiftGammaGain>()
            ?? throw new InvalidOperationException($"{Name}: the volume's profile has no lift-gamma-gain override for the danger light.");
        fullLift = liftGammaGain.Lift;
        fullGamma = liftGammaGain.Gamma;
        fullGain = liftGammaGain.Gain;
    }

    public void TurnOnDangerLight()
    {
        if (liftGammaGain.Active) return;
        SoundManager.instance?.PlayLightShutdownSound();
        ApplyStrength(Flow.ComfortSettings.IsFlashingReduced ? Flow.ComfortSettings.DANGER_LIGHT_STRENGTH : 1f);
        liftGammaGain.Active = true;
    }

    public void TurnOffDangerLight()
    {
        if (!liftGammaGain.Active) return;
        SoundManager.instance?.PlayLightShutdownSound();
        liftGammaGain.Active = false;
    }

    /// <summary>The grading from none (0) to the profile's full red (1): a softer red for players sensitive to flashes.</summary>
    private void ApplyStrength(float strength)
    {
        var none = LiftGammaGain.Neutral;
        liftGammaGain.Lift = System.Numerics.Vector4.Lerp(none, fullLift, strength);
        liftGammaGain.Gamma = System.Numerics.Vector4.Lerp(none, fullGamma, strength);
        liftGammaGain.Gain = System.Numerics.Vector4.Lerp(none, fullGain, strength);
    }
}
