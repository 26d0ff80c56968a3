using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

/// <summary>
/// A wall switch that raises a row of platforms out of a pit, to slightly uneven heights, or sinks
/// them back to where they hide deep below.
/// </summary>
/// <remarks>
/// A rise takes 1.5 s and eases out at the top; a sink eases in from the top. A press while the
/// platforms move is ignored. Only whether they are up is saved, keyed by the switch's own
/// scene-object name: at scene start raised platforms stand up at once, silently, at heights drawn
/// afresh. The moving sound sits at the first platform, so a switch needs at least one.
/// </remarks>
public sealed class PlatformsSwitch : Component
{
    /// <summary>By default the platforms are hidden.</summary>
    public static bool platformsDefaultState = true;

    /// <summary>The platforms it moves; each one's position is the middle of its top face.</summary>
    public GameObject[] platforms = [];

    /// <summary>How long one rise or sink takes.</summary>
    public const float MOVE_DURATION = 1.5f;

    private bool isMoving;
    private bool platformsHidden = platformsDefaultState;
    private float showedY = 1.5f;
    private float hiddenY = -5f;
    private float targetPlatformsYRange = 0.5f;
    private readonly Random rand = new();
    private SettingsManager settingsManager = null!;
    private Vector3[] starts = [];
    private Vector3[] targets = [];

    /// <summary>Whether the platforms are down in the pit (true also while a rise runs).</summary>
    public bool PlatformsHidden => platformsHidden;

    /// <summary>A rise or sink is under way.</summary>
    public bool IsMoving => isMoving;

    protected override void Start()
    {
        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        starts = new Vector3[platforms.Length];
        targets = new Vector3[platforms.Length];
        if (!settingsManager.IsGameObjectDefaultStateChanged(GameObject.Name)) return;
        foreach (var platform in platforms)
        {
            var p = platform.Transform.Position;
            platform.Transform.Position = p with { Y = RaisedY() };
        }
        platformsHidden = !platformsHidden;
    }

    /// <summary>Raises hidden platforms or sinks raised ones; ignored while they move.</summary>
    public void TogglePlatforms()
    {
        if (isMoving) return;
        StartCoroutine(MovePlatformsRoutine());
    }

    /// <summary>How far along its way a platform is at <paramref name="p"/> (0..1) of the time: ease-out when rising, ease-in when sinking.</summary>
    public static float Eased(float p, bool rising) => rising
        ? (p >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * p))
        : (p <= 0f ? 0f : MathF.Pow(2f, 10f * (p - 1f)));

    private float RaisedY() => showedY - (float)rand.NextDouble() * targetPlatformsYRange;

    private IEnumerator MovePlatformsRoutine()
    {
        isMoving = true;
        float elapsed = 0f;
        bool rising = platformsHidden;
        for (int i = 0; i < platforms.Length; i++)
        {
            starts[i] = platforms[i].Transform.Position;
            targets[i] = starts[i] with { Y = rising ? RaisedY() : hiddenY };
        }
        SoundManager.instance?.PlaySwitchSound(Transform.Position);
        if (platforms.Length > 0) SoundManager.instance?.PlayPlatformMovingSound(platforms[0].Transform.Position);
        while (elapsed < MOVE_DURATION)
        {
            float t = Math.Clamp(Eased(elapsed / MOVE_DURATION, rising), 0f, 1f);
            for (int i = 0; i < platforms.Length; i++) platforms[i].Transform.Position = Vector3.Lerp(starts[i], targets[i], t);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        for (int i = 0; i < platforms.Length; i++) platforms[i].Transform.Position = targets[i];
        platformsHidden = !platformsHidden;
        SoundManager.instance?.StopPlatformMovingSound();
        settingsManager.SaveGameObjectWithChangedState(GameObject.Name, platformsHidden, platformsDefaultState);
        isMoving = false;
    }
}
