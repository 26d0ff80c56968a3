using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

/// <summary>A drawer that slides out along its parent's negative X axis.</summary>
/// <remarks>
/// Toggles are ignored while it slides; its open flag flips, and is saved, only when a slide ends.
/// A drawer recorded as open is put out at scene start at once and silently (what lies in it was saved
/// where it lay, out with it). What lies in a sliding drawer rides with it: see <see cref="MoveDrawer"/>.
/// </remarks>
public sealed class Drawer : Component
{
    public const bool drawerDefaultState = false;

    /// <summary>Progress of a slide per second: it lasts 1/openSpeed seconds.</summary>
    public float openSpeed = 2f;

    /// <summary>How far the drawer slides out.</summary>
    public float openXDelta = 0.7f;

    /// <summary>
    /// The space inside, in the drawer's own axes: its length along X and width along Z centred on
    /// it, its height up from its origin at the bottom. Items lying there ride along when it slides.
    /// </summary>
    public Vector3 insideSize = new(0.45f, 0.16f, 0.42f);

    /// <summary>
    /// Unseen walls on a low drawer's front and sides that stop the player walking up onto it while it
    /// stands open (its front is lower than the player's step); none for a drawer higher up. They stand
    /// only while it rests open: a slide pushes the player as the drawer's own body does, no more.
    /// </summary>
    public GameObject? stepGuard;

    private Vector3 openPosition;
    private Vector3 closedPosition;
    private bool isOpen = drawerDefaultState;
    private bool isMoving;
    private float openTime;
    private SettingsManager settingsManager = null!;
    private readonly List<Rigidbody> carried = new();

    public bool IsOpen => isOpen;

    public bool IsMoving => isMoving;

    protected override void Start()
    {
        closedPosition = Transform.LocalPosition;
        openPosition = closedPosition - new Vector3(openXDelta, 0f, 0f);
        openTime = 1f / openSpeed;
        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        if (settingsManager.IsGameObjectDefaultStateChanged(GameObject.Name)) OpenDrawerInstantly();
        UpdateStepGuard();
    }

    private void UpdateStepGuard() => stepGuard?.SetActive(isOpen && !isMoving);

    /// <summary>Slides an open drawer shut or a closed one out; ignored while it is sliding.</summary>
    public void ToggleDrawer()
    {
        if (isMoving) return;
        if (isOpen)
        {
            StartCoroutine(MoveDrawer(closedPosition));
            SoundManager.instance?.PlayDrawerCloseSound(Transform.Position, openTime);
        }
        else
        {
            StartCoroutine(MoveDrawer(openPosition));
            SoundManager.instance?.PlayDrawerOpenSound(Transform.Position, openTime);
        }
    }

    public void OpenDrawerInstantly()
    {
        Transform.LocalPosition = openPosition;
        isOpen = true;
        UpdateStepGuard();
    }

    // The drawer is a kinematic body moved once a frame, and friction alone does not take what lies
    // in it along: with several physics steps to a frame (a loaded machine's window) the bottom jerks
    // out from under a key or a card, which tips, drops through to the plinth or is flung onto the
    // floor, out of reach. So the items lying inside when a slide starts are held still relative to
    // the drawer, moved by its own travel every frame, and let go where it stops.
    private IEnumerator MoveDrawer(Vector3 targetPosition)
    {
        isMoving = true;
        UpdateStepGuard();
        TakeHoldOfContents();
        var start = Transform.LocalPosition;
        var was = Transform.Position;
        float t = 0f;
        do
        {
            t += Time.DeltaTime * openSpeed;
            Transform.LocalPosition = Vector3.Lerp(start, targetPosition, Math.Clamp(t, 0f, 1f));
            CarryContents(ref was);
            yield return null;
        }
        while (t < 1f);
        Transform.LocalPosition = targetPosition;
        CarryContents(ref was);
        LetGoOfContents();
        isMoving = false;
        isOpen = !isOpen;
        UpdateStepGuard();
        settingsManager.SaveGameObjectWithChangedState(GameObject.Name, isOpen, drawerDefaultState);
    }

    private void TakeHoldOfContents()
    {
        carried.Clear();
        var half = insideSize * 0.5f;
        foreach (var marker in GameObject.FindObjectsOfType<ItemMarker>())
        {
            var local = Transform.InverseTransformPoint(marker.Transform.Position);
            // A little below the bottom too: an item's origin sits at its underside, which rests on it.
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Z || local.Y < -0.02f || local.Y > insideSize.Y) continue;
            var body = marker.GetComponent<Rigidbody>();
            if (body == null || body.IsKinematic) continue;
            body.IsKinematic = true;
            carried.Add(body);
        }
    }

    private void CarryContents(ref Vector3 was)
    {
        var now = Transform.Position;
        var step = now - was;
        was = now;
        foreach (var body in carried)
            if (!body.IsDestroyed && !body.GameObject.IsDestroyed) body.Transform.Position += step;
    }

    private void LetGoOfContents()
    {
        foreach (var body in carried)
            if (!body.IsDestroyed && !body.GameObject.IsDestroyed) body.IsKinematic = false;
        carried.Clear();
    }
}
