using System.Numerics;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>The health bar's own red, dark enough that its pulse toward hot red reads.</summary>
    public static readonly Vector4 HealthBarColor = new(0.70f, 0.16f, 0.13f, 1f);

    public static readonly Vector4 StaminaBarColor = new(0.78f, 0.74f, 0.50f, 1f);

    /// <summary>Opacity of the plate behind the bars.</summary>
    private const float PlateOpacity = 0.88f;

    /// <summary>
    /// The health and stamina bars in "ContainerStats" at the top left, the checkpoint note at the
    /// top right, and the <see cref="StatsManager"/> that drives them and the analog glitch of the
    /// volume tagged "GlobalVolume" (<see cref="DangerLight"/> puts it there).
    /// </summary>
    /// <remarks>
    /// Every scene with a playable player has them, the lobby hall too: its health does not drain, but
    /// sprinting and jumping there spend stamina and every shot costs health, and a player walking
    /// out of a lift into the hall should not find the bars gone.
    /// </remarks>
    /// <param name="playCanvas">The play interface's "Canvas" that takes the bars; a new one when none is given.</param>
    public static StatsManager Stats(Canvas? playCanvas = null)
    {
        var canvas = UiFactory.CreateCanvas("StatsCanvas", sortOrder: 1);
        // A dark plate, only a little transparent, keeps both bars and their captions readable over
        // the black of an unlit corridor and over a lamp's bright panel alike (at half opacity the
        // captions vanished into a panel overhead).
        // The bars belong to the play interface, which the intro hides and shows by name; the
        // checkpoint note fades by itself and keeps a canvas of its own.
        var container = UiFactory.CreateImage("ContainerStats", (playCanvas ?? PlayCanvas()).Transform, new Vector4(0.04f, 0.04f, 0.035f, PlateOpacity));
        container.RaycastTarget = false;
        container.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36f, -32f), new Vector2(470f, 96f));
        var health = StatBar("Health", "HEALTH", container.Transform, HealthBarColor, -22f);
        var stamina = StatBar("Stamina", "STAMINA", container.Transform, StaminaBarColor, -62f);

        var sign = UiFactory.CreateImage("CheckpointSign", canvas.Transform, new Vector4(0.04f, 0.04f, 0.035f, 0.5f));
        sign.RaycastTarget = false;
        sign.GetComponent<RectTransform>()!.SetAnchor(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -32f), new Vector2(330f, 52f));
        var text = UiFactory.CreateLabel("Text", sign.Transform, "Checkpoint reached", 26f, TextAlignment.MiddleCenter);
        text.Color = UiFactory.DimTextColor;
        text.GetComponent<RectTransform>()!.StretchToParent(6f);
        var group = sign.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.Alpha = 0f;

        var stats = container.GameObject.AddComponent<StatsManager>();
        stats.healthSlider = health;
        stats.staminaSlider = stamina;
        stats.checkpointSign = group;
        return stats;
    }

    private static Slider StatBar(string name, string caption, Transform parent, Vector4 colour, float top)
    {
        var label = UiFactory.CreateLabel(name + "Label", parent, caption, 20f, TextAlignment.MiddleLeft);
        label.Color = UiFactory.DimTextColor;
        label.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(18f, top), new Vector2(100f, 30f));
        var bar = UiFactory.CreateBar(name + "Slider", parent, colour);
        bar.TrackColor = new Vector4(0.12f, 0.12f, 0.11f, 0.9f);
        bar.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(118f, top), new Vector2(330f, 16f));
        return bar;
    }
}
