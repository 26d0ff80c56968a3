using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Player;

/// <summary>
/// The player's health and stamina bars, and the screen glitch that grows as health falls.
/// </summary>
/// <remarks>
/// Finds the player (tag "Player") and the analog-glitch override of the volume tagged
/// "GlobalVolume" at scene start and switches the override off. Each frame the bars follow health
/// and stamina, then the glitch schedule runs (<c>StatsManager.Glitch.cs</c>), then the quiet signs:
/// the pulse of a low health bar and the note that a checkpoint was reached (<c>StatsManager.Signs.cs</c>).
/// A scene reload makes a new, calm manager.
/// </remarks>
public sealed partial class StatsManager : Component
{
    public Slider healthSlider = null!;
    public Slider staminaSlider = null!;

    /// <summary>Glitches begin once health is below this (5 to 100).</summary>
    public int glitchesStartHealth = 50;

    /// <summary>At or below this health a glitch also makes the picture jump (1 to 100).</summary>
    public int glitchesCriticalHealth = 10;

    /// <summary>Scales the colour drift, the scan-line jitter and the vertical jump (0.1 to 2).</summary>
    public float glitchesIntencityMultiplier = 1f;

    /// <summary>Mean seconds between glitches at 0 health.</summary>
    public float timeUntilNextGlitchMin = 2f;

    /// <summary>Mean seconds between glitches at the start health and above.</summary>
    public float timeUntilNextGlitchMax = 30f;

    private GameObject player = null!;
    private PlayerController playerController = null!;
    private AnalogGlitch glitch = null!;
    private SettingsManager? settingsManager;

    protected override void Start()
    {
        player = GameObject.FindWithTag(Tags.Player)!;
        playerController = player.GetComponent<PlayerController>()!;
        glitch = GameObject.FindWithTag(Tags.GlobalVolume)!.GetComponent<PostProcessVolume>()!.Profile.Get<AnalogGlitch>()!;
        glitch.SetActive(false);
        lastGlitchTime = Time.GameTime;
        settingsManager = GameObject.FindWithTag(Tags.Game)?.GetComponent<SettingsManager>();
        StartSigns();
    }

    protected override void Update()
    {
        healthSlider.Value = playerController.health;
        staminaSlider.Value = playerController.stamina;
        HandleGlitch();
        UpdateSigns();
    }

    // Read by tests.
    internal AnalogGlitch Glitch => glitch;
    internal float TimeUntilNextGlitch => timeUntilNextGlitch;
    internal bool DeathGlitching => deathGlitching;
}
