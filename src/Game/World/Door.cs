using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;

namespace Greyhalls.Game.World;

/// <summary>A hinged door leaf that swings open about its own vertical axis.</summary>
/// <remarks>
/// Its open state survives saves through the level's changed-state list, keyed by the leaf's
/// scene-object name; a door recorded as open opens at scene start at once and silently. A swing
/// always starts from the fully closed or fully open pose, so reversing a door mid-swing makes it
/// jump to the far end and swing back from there. The state is saved when a swing completes.
/// The creatures' way through the frame (a <see cref="NavMeshDoorway"/> on the leaf's parent) is
/// shut whenever the door is closed or closing and open from the moment it starts to open.
/// A leaf that would swing into someone (a character's capsule) stops short of them and goes on once
/// they are out of its way: a door never shoves the player aside.
/// </remarks>
public sealed class Door : Component
{
    public const bool doorDefaultState = false;

    /// <summary>Matched against the door id of key items.</summary>
    public string doorId = "";
    public bool locked;
    public float openAngle = 110f;

    /// <summary>Progress of the swing per second: it lasts 1/openSpeed seconds.</summary>
    public float openSpeed = 2f;

    /// <summary>The pause between the toggle and the start of an opening swing (the latch).</summary>
    public const float OPEN_DELAY = 0.13f;

    private bool isOpen = doorDefaultState;
    private Quaternion closedRotation;
    private Quaternion openRotation;
    private float openTime;
    private SettingsManager settingsManager = null!;
    private Routine? motion;
    private NavMeshDoorway? doorway;
    private BoxCollider? leaf;

    /// <summary>How close the leaf may come to someone before it stops.</summary>
    private const float CLEARANCE = 0.02f;

    private static readonly Collider[] struck = new Collider[16];

    public bool IsOpen => isOpen;

    protected override void Start()
    {
        closedRotation = Transform.Rotation;
        openRotation = closedRotation * Rotations.AngleAxis(openAngle, Vector3.UnitY);
        openTime = 1f / openSpeed;
        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        if (settingsManager.IsGameObjectDefaultStateChanged(GameObject.Name)) OpenDoorInstantly();
        doorway = Transform.Parent?.GameObject.GetComponent<NavMeshDoorway>();
        leaf = GetComponent<BoxCollider>();
        UpdateDoorway();
    }

    private void UpdateDoorway()
    {
        if (doorway != null) doorway.Closed = !isOpen;
    }

    /// <summary>Opens a closed door or closes an open one; a locked door ignores it.</summary>
    public void ToggleDoor()
    {
        if (locked) return;
        isOpen = !isOpen;
        UpdateDoorway();
        StopAllCoroutines();
        motion = StartCoroutine(isOpen ? OpenDoor() : CloseDoor());
    }

    /// <summary>Open at once, without sound and without saving (the record already says open).</summary>
    public void OpenDoorInstantly()
    {
        isOpen = true;
        Transform.Rotation = openRotation;
        UpdateDoorway();
    }

    private IEnumerator OpenDoor()
    {
        SoundManager.instance?.PlayDoorOpenSound(Transform.Position, openTime + OPEN_DELAY);
        yield return Wait.ForSeconds(OPEN_DELAY);
        yield return Swing(closedRotation, openRotation);
    }

    private IEnumerator CloseDoor()
    {
        SoundManager.instance?.PlayDoorCloseSound(Transform.Position, openTime);
        yield return Swing(openRotation, closedRotation);
    }

    private IEnumerator Swing(Quaternion from, Quaternion to)
    {
        // A door reversed mid-swing jumps to the far end and swings back from there, unless the far
        // end is where someone stands: then it swings back from where it is.
        if (WouldStrikeSomeone(from)) from = Transform.Rotation;
        float elapsed = 0f;
        do
        {
            // The character capsule is pushed out of whatever cuts into it, so a leaf turned into the
            // player would throw them a metre aside; it waits at them instead, as a door meets a foot.
            var pose = Rotations.Slerp(from, to, elapsed);
            if (!WouldStrikeSomeone(pose))
            {
                Transform.Rotation = pose;
                elapsed += Time.DeltaTime * openSpeed;
            }
            yield return null;
        }
        while (elapsed < 1f);
        while (WouldStrikeSomeone(to)) yield return null;
        Transform.Rotation = to;
        motion = null;
        settingsManager.SaveGameObjectWithChangedState(GameObject.Name, isOpen, doorDefaultState);
    }

    /// <summary>
    /// Whether the leaf turned to <paramref name="rotation"/> would cut into a character's capsule on the
    /// side it swings toward (one leaning on the face it swings away from is left behind, not struck).
    /// </summary>
    private bool WouldStrikeSomeone(Quaternion rotation)
    {
        if (leaf == null || !leaf.Enabled) return false;
        var now = Transform.Rotation;
        // Where it already is it strikes no one: staying put moves no one.
        if (MathF.Abs(Quaternion.Dot(now, rotation)) > 0.999999f) return false;
        var centre = Transform.Position + Vector3.Transform(leaf.Center, rotation);
        var half = leaf.Size * 0.5f + new Vector3(CLEARANCE);
        int n = PhysicsQueries.OverlapBoxNonAlloc(centre, half, struck, rotation, ~0, QueryTriggerInteraction.Ignore);
        var nowCentre = Transform.Position + Vector3.Transform(leaf.Center, now);
        var nowFace = Vector3.Transform(Vector3.UnitZ, now);
        var face = Vector3.Transform(Vector3.UnitZ, rotation);
        bool hit = false;
        for (int i = 0; i < n; i++)
        {
            if (struck[i] is CharacterController c)
            {
                var at = c.Transform.Position;
                // Nearer the leaf's plane at the new pose than at the present one: it swings into them.
                if (MathF.Abs(Vector3.Dot(at - centre, face)) < MathF.Abs(Vector3.Dot(at - nowCentre, nowFace))) hit = true;
            }
            struck[i] = null!;
        }
        return hit;
    }

    /// <summary>A swing is under way.</summary>
    public bool IsMoving => motion != null;
}
