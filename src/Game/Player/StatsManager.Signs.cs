using System.Numerics;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Player;

public sealed partial class StatsManager
{
    /// <summary>The note at the screen's edge that a checkpoint was reached; hidden when null.</summary>
    public CanvasGroup? checkpointSign;

    /// <summary>Below this health the health bar pulses.</summary>
    public int lowHealthPulseBelow = 20;

    /// <summary>Pulses per second of the low health bar.</summary>
    public float lowHealthPulseRate = 1.4f;

    /// <summary>Seconds the checkpoint note takes to appear, stays, and takes to fade.</summary>
    public float checkpointSignFadeIn = 0.35f;
    public float checkpointSignHold = 1.8f;
    public float checkpointSignFadeOut = 0.9f;

    // Checkpoints save quietly; the note tells the player that walking on was not for nothing.
    // The record is replaced at each save, so a new reference is a new save; walking back through
    // the checkpoint the player already stands at shows nothing, nor does the restart that puts
    // the player inside it again.
    private SettingsManager.PlayerPositionData? seenCheckpoint;
    private Vector3 shownCheckpointPosition;
    private float checkpointSignStart = float.NegativeInfinity;

    private Vector4 healthFillColor;

    internal bool IsHealthPulsing { get; private set; }
    internal float CheckpointSignAlpha => checkpointSign?.Alpha ?? 0f;

    private void StartSigns()
    {
        healthFillColor = healthSlider.FillColor;
        if (settingsManager != null)
        {
            seenCheckpoint = settingsManager.levelData.lastCheckpoint;
            shownCheckpointPosition = PositionOf(seenCheckpoint);
        }
        if (checkpointSign != null) checkpointSign.Alpha = 0f;
    }

    private void UpdateSigns()
    {
        PulseHealthBar();
        WatchCheckpoint();
        ShowCheckpointSign();
    }

    private void PulseHealthBar()
    {
        int health = playerController.health;
        IsHealthPulsing = health > 0 && health < lowHealthPulseBelow;
        if (!IsHealthPulsing)
        {
            healthSlider.FillColor = healthFillColor;
            return;
        }
        // A slow swell toward a hot red and back; never dimmer than the bar's own colour.
        float t = 0.5f - 0.5f * MathF.Cos(Time.GameTime * lowHealthPulseRate * 2f * MathF.PI);
        var hot = new Vector4(1f, 0.28f, 0.22f, healthFillColor.W);
        healthSlider.FillColor = Vector4.Lerp(healthFillColor, hot, t);
    }

    private void WatchCheckpoint()
    {
        if (settingsManager == null) return;
        var current = settingsManager.levelData.lastCheckpoint;
        if (ReferenceEquals(current, seenCheckpoint)) return;
        seenCheckpoint = current;
        if (current == null || current.IsNull()) return;
        var at = PositionOf(current);
        if (Vector3.DistanceSquared(at, shownCheckpointPosition) < 0.01f) return;
        shownCheckpointPosition = at;
        checkpointSignStart = Time.GameTime;
    }

    private void ShowCheckpointSign()
    {
        if (checkpointSign == null) return;
        float t = Time.GameTime - checkpointSignStart;
        float alpha;
        if (t < 0f || t >= checkpointSignFadeIn + checkpointSignHold + checkpointSignFadeOut) alpha = 0f;
        else if (t < checkpointSignFadeIn) alpha = t / checkpointSignFadeIn;
        else if (t < checkpointSignFadeIn + checkpointSignHold) alpha = 1f;
        else alpha = 1f - (t - checkpointSignFadeIn - checkpointSignHold) / checkpointSignFadeOut;
        checkpointSign.Alpha = alpha;
    }

    private static Vector3 PositionOf(SettingsManager.PlayerPositionData? p) =>
        p == null || p.IsNull() ? new Vector3(float.NaN) : new Vector3(p.posX, p.posY, p.posZ);
}
