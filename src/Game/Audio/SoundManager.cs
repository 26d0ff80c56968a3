using System.Globalization;
using System.Numerics;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Audio;

/// <summary>
/// The one owner of every sound the game makes: a pool of sound players, the clip catalogue, the
/// mixer's two groups, and the players of sounds that must later be stopped.
/// </summary>
/// <remarks>
/// The first manager created lives for the whole run and is reached through <see cref="instance"/>;
/// a manager met in a later scene stays idle and is discarded with its scene. Play operations only
/// reconfigure pooled players, so sounds can start every frame without allocating.
/// </remarks>
public sealed partial class SoundManager : Component
{
    // One per engine, and an engine belongs to one thread, so tests running side by side each
    // see their own manager.
    [ThreadStatic] private static SoundManager? current;

    /// <summary>The live manager, null until the first one is created.</summary>
    public static SoundManager? instance => current;

    public int poolSize = 10;

    private AudioClip footstepSound = null!, cardboxDropSound = null!, heavyBreathingSound = null!, inventoryOpenSound = null!,
        grabInventoryItemSound = null!, selectSlotSound = null!, inventoryCloseSound = null!, fallThroughTexturesSound = null!,
        cardboxPickupSound = null!, jumpHopSound = null!, jumpLandingSound = null!, drinkWaterSound = null!, duckSound = null!,
        standUpSound = null!, sitDownSound = null!, drawerOpenSound = null!, drawerCloseSound = null!, doorOpenSound = null!,
        doorCloseSound = null!, doorUnlockSound = null!, doorIsLockedSound = null!, gatesOpenSound = null!, wallMovingSound = null!,
        lightShutdownSound = null!, platformMovingSound = null!, switchSound = null!, menuButtonSound = null!, ventOpenSound = null!,
        gateIsLockedSound = null!, liftDoorsOpenSound = null!, liftDoorsCloseSound = null!, liftMovingSound = null!,
        liftFallingSound = null!, liftSignalSound = null!, coffeeSipSound = null!, fallDownOnFloorSound = null!,
        liftFallingScreamSound = null!, whatSound = null!, ohGodWhereImSound = null!, lightAmbienceSound = null!,
        mainMenuAmbienceSound = null!, liftsHallAmbienceSound = null!, monsterScreamSound = null!;

    private readonly List<AudioSource> audioSources = new();
    private AudioSource? ambienceAudioSource;
    private AudioSource? wallAudioSource;
    private AudioSource? platformMovingAudioSource;
    private AudioSource? liftMovingAudioSource;
    private AudioSource? liftFallingAudioSource;

    private readonly float ambientSoundVolumeMultiplier = 1f;
    private readonly float soundEffectsVolumeMultiplier = 1f;

    private AudioMixer audioMixer = null!;
    private AudioMixerGroup ambientSoundMixerGroup = null!;
    private AudioMixerGroup soundEffectsMixerGroup = null!;

    /// <summary>The pooled players in creation order (read by tests and the pause menu).</summary>
    internal IReadOnlyList<AudioSource> AudioSources => audioSources;

    internal AudioMixer Mixer => audioMixer;

    protected override void Awake()
    {
        if (current != null && !current.IsDestroyed && current.owner == Engine.Current) return;
        owner = Engine.Current;
        var resources = Engine.Current.Resources;
        audioMixer = resources.Load<AudioMixer>("AudioMixer")!;
        ambientSoundMixerGroup = audioMixer.FindMatchingGroups("AmbientSound")[0];
        soundEffectsMixerGroup = audioMixer.FindMatchingGroups("SoundEffects")[0];
        current = this;
        GameObject.DontDestroyOnLoad(GameObject);
        for (int i = 0; i < poolSize; i++)
        {
            Application.Log("SoundManager: audioSource " + i.ToString(CultureInfo.InvariantCulture));
            var go = new GameObject("AudioSource_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            var source = go.AddComponent<AudioSource>();
            GameObject.DontDestroyOnLoad(go);
            audioSources.Add(source);
        }
        LoadClips(resources);
    }

    // The engine the live manager belongs to; a manager left over from an engine that has shut
    // down (a test before this one, on the same thread) does not count as live.
    private Engine? owner;

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    private void LoadClips(Platform.Storage.ResourceRegistry r)
    {
        AudioClip L(string path) => r.Load<AudioClip>(path)!;
        footstepSound = L("Sound/footsteps");
        cardboxDropSound = L("Sound/cardbox_drop");
        heavyBreathingSound = L("Sound/heavy_breathing");
        inventoryOpenSound = L("Sound/inventory_open");
        grabInventoryItemSound = L("Sound/grab_inventory_item");
        selectSlotSound = L("Sound/select_slot");
        inventoryCloseSound = L("Sound/inventory_close");
        fallThroughTexturesSound = L("Sound/fall_through_textures");
        cardboxPickupSound = L("Sound/cardbox_pickup");
        jumpHopSound = L("Sound/jump_hop");
        jumpLandingSound = L("Sound/jump_landing");
        drinkWaterSound = L("Sound/drink_water");
        duckSound = L("Sound/duck");
        standUpSound = L("Sound/stand_up");
        sitDownSound = L("Sound/sit_down");
        drawerOpenSound = L("Sound/drawer_open");
        drawerCloseSound = L("Sound/drawer_close");
        doorOpenSound = L("Sound/door_open");
        doorCloseSound = L("Sound/door_close");
        doorUnlockSound = L("Sound/door_unlock");
        doorIsLockedSound = L("Sound/door_is_locked");
        gatesOpenSound = L("Sound/gates_open");
        wallMovingSound = L("Sound/wall_moving");
        lightShutdownSound = L("Sound/light_shutdown");
        platformMovingSound = L("Sound/platform_moving");
        switchSound = L("Sound/switch");
        menuButtonSound = L("Sound/menu_button");
        ventOpenSound = L("Sound/vent_open");
        gateIsLockedSound = L("Sound/gate_is_locked");
        liftDoorsOpenSound = L("Sound/lift_doors_open");
        liftDoorsCloseSound = L("Sound/lift_doors_close");
        liftMovingSound = L("Sound/lift_moving");
        liftFallingSound = L("Sound/lift_falling");
        liftSignalSound = L("Sound/lift_signal");
        coffeeSipSound = L("Sound/coffee_sip");
        fallDownOnFloorSound = L("Sound/fall_down_on_floor");
        liftFallingScreamSound = L("Sound/lift_falling_scream");
        whatSound = L("Sound/what");
        ohGodWhereImSound = L("Sound/oh_god_where_im");
        lightAmbienceSound = L("Sound/ambience_light");
        mainMenuAmbienceSound = L("Sound/ambience_main_menu");
        liftsHallAmbienceSound = L("Sound/ambience_lift_hall");
        monsterScreamSound = L("Sound/monster_scream");
    }

    /// <summary>The first idle player, or the first player when all are busy (it is reused without stopping).</summary>
    private AudioSource GetAudioSource()
    {
        foreach (var s in audioSources)
            if (!s.IsPlaying) return s;
        return audioSources[0];
    }

    // ---- The shared patterns ----

    private const float FIXED = -1f;

    private AudioSource OneShot(AudioClip clip, Vector3? position, float basePitchOrRandom, float pitchMax, float baseVolume, float randomFloor,
        AudioSource? source = null)
    {
        source ??= GetAudioSource();
        source.OutputAudioMixerGroup = soundEffectsMixerGroup;
        if (position is Vector3 p) source.Transform.Position = p;
        Place(source, clip, position.HasValue);
        source.Clip = clip;
        source.Pitch = pitchMax > 0f ? Rand.Range(basePitchOrRandom, pitchMax) : basePitchOrRandom;
        float full = baseVolume * soundEffectsVolumeMultiplier;
        source.Volume = randomFloor == FIXED ? full : Rand.Range(randomFloor * full, full);
        source.PlayOneShot(clip);
        return source;
    }

    /// <summary>
    /// A sound given a position is heard from there: quieter with distance and from its side, so a
    /// door slamming down the corridor or a scream behind the player tells where it came from. The
    /// scream carries much farther than the rest, because it is the warning. Ambiences and the
    /// interface's sounds have no place and stay flat.
    /// </summary>
    private void Place(AudioSource source, AudioClip clip, bool positional)
    {
        source.SpatialBlend = positional ? 1f : 0f;
        bool scream = ReferenceEquals(clip, monsterScreamSound);
        source.MinDistance = scream ? ScreamFullLevelDistance : FullLevelDistance;
        source.MaxDistance = scream ? ScreamSilentDistance : SilentDistance;
    }

    // Metres within which a placed sound is heard at its full level, and from which it is silent.
    private const float FullLevelDistance = 3f, SilentDistance = 40f;
    private const float ScreamFullLevelDistance = 8f, ScreamSilentDistance = 70f;

    private AudioSource Ambience(AudioClip clip, float baseVolume)
    {
        var source = GetAudioSource();
        ambienceAudioSource = source;
        source.OutputAudioMixerGroup = ambientSoundMixerGroup;
        Place(source, clip, positional: false);
        source.Clip = clip;
        source.Pitch = 1f;
        source.Volume = baseVolume * ambientSoundVolumeMultiplier;
        source.Loop = true;
        source.Play();
        return source;
    }

    /// <summary>The landing's base volume from the impact speed (negative when falling); silent at −1.9 and above.</summary>
    internal static float LandingVolume(float verticalSpeed)
    {
        if (verticalSpeed < -3.5f) return 0.2f;
        if (verticalSpeed <= -2.5f) return 0.025f + 0.175f * Mathx.Clamp01(-2.5f - verticalSpeed);
        if (verticalSpeed < -1.9f) return 0.01f + 0.015f * Mathx.Clamp01((-1.9f - verticalSpeed) / 0.6f);
        return 0f;
    }

    /// <summary>A slider's linear level in decibels: −80 at or below 0.0001, else 20·log10(v).</summary>
    internal static float ToDecibels(float level) => level <= 0.0001f ? -80f : 20f * MathF.Log10(level);

    public void SetAmbientSoundVolume(float ambientSoundVolume) => audioMixer.SetFloat("AmbientSoundVolume", ToDecibels(ambientSoundVolume));

    public void SetSoundEffectsVolume(float soundEffectsVolume) => audioMixer.SetFloat("SoundEffectsVolume", ToDecibels(soundEffectsVolume));

    /// <summary>Silences both groups; the players keep playing.</summary>
    public void PauseAllSound()
    {
        audioMixer.SetFloat("SoundEffectsVolume", -80f);
        audioMixer.SetFloat("AmbientSoundVolume", -80f);
    }

    public void ResumeAllSound(float ambientSoundVolume, float soundEffectsVolume)
    {
        SetAmbientSoundVolume(ambientSoundVolume);
        SetSoundEffectsVolume(soundEffectsVolume);
    }
}
