using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

/// <summary>The control of a security gate: the leaf (<see cref="gate"/>) rises to open, and the scene's decal rises with it.</summary>
/// <remarks>
/// A full opening or closing takes 7.7 seconds. An opening always starts from the closed position,
/// a closing from wherever the gate is, so a gate reversed while opening closes smoothly. The state
/// is saved when a motion completes; a gate recorded as open is raised at scene start at once and
/// silently. The scene holds one decal object named "AsyncDecal", shared by its gates. The
/// creatures' way through (a <see cref="NavMeshDoorway"/> on the leaf's parent) opens only once the
/// gate is all the way up, and shuts the moment it starts down: a rising gate is still in the way.
/// </remarks>
public sealed class GateControl : Component
{
    public const bool gateDefaultState = false;

    /// <summary>The scene object every gate's decal is, found by this name.</summary>
    public const string DECAL_NAME = "AsyncDecal";

    /// <summary>Matched against the door id of access cards.</summary>
    public string gateId = "gate1";
    public bool locked;
    public GameObject gate = null!;
    public float openHeight = 2f;

    private readonly float openSpeed = 0.12987013f;
    private bool isOpen = gateDefaultState;
    private Vector3 closedPosition;
    private Vector3 decalInitialPosition;
    private SettingsManager settingsManager = null!;
    private GameObject asyncDecal = null!;
    private NavMeshDoorway? doorway;

    public bool IsOpen => isOpen;

    protected override void Start()
    {
        closedPosition = gate.Transform.Position;
        asyncDecal = GameObject.Find(DECAL_NAME)!;
        decalInitialPosition = asyncDecal.Transform.Position;
        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        doorway = gate.Transform.Parent?.GameObject.GetComponent<NavMeshDoorway>();
        SetDoorwayClosed(true);
        if (settingsManager.IsGameObjectDefaultStateChanged(GameObject.Name)) OpenGateInstantly();
    }

    private void SetDoorwayClosed(bool closed)
    {
        if (doorway != null) doorway.Closed = closed;
    }

    /// <summary>Raises a closed gate or lowers an open one; a locked gate ignores it.</summary>
    public void ToggleGate()
    {
        if (locked) return;
        isOpen = !isOpen;
        SetDoorwayClosed(true);
        SoundManager.instance?.PlayGatesOpenSound(gate.Transform.Position);
        StopAllCoroutines();
        StartCoroutine(isOpen ? OpenGate() : CloseGate());
    }

    public void OpenGateInstantly()
    {
        isOpen = true;
        var up = new Vector3(0f, openHeight, 0f);
        gate.Transform.Position = closedPosition + up;
        asyncDecal.Transform.Position = decalInitialPosition + up;
        SetDoorwayClosed(false);
    }

    private IEnumerator OpenGate()
    {
        var up = new Vector3(0f, openHeight, 0f);
        return Move(closedPosition, closedPosition + up, decalInitialPosition, decalInitialPosition + up);
    }

    private IEnumerator CloseGate() =>
        Move(gate.Transform.Position, closedPosition, asyncDecal.Transform.Position, decalInitialPosition);

    private IEnumerator Move(Vector3 gateFrom, Vector3 gateTo, Vector3 decalFrom, Vector3 decalTo)
    {
        float elapsed = 0f;
        do
        {
            float t = Math.Clamp(elapsed, 0f, 1f);
            gate.Transform.Position = Vector3.Lerp(gateFrom, gateTo, t);
            asyncDecal.Transform.Position = Vector3.Lerp(decalFrom, decalTo, t);
            elapsed += Time.DeltaTime * openSpeed;
            yield return null;
        }
        while (elapsed < 1f);
        gate.Transform.Position = gateTo;
        asyncDecal.Transform.Position = decalTo;
        SetDoorwayClosed(!isOpen);
        settingsManager.SaveGameObjectWithChangedState(GameObject.Name, isOpen, gateDefaultState);
    }
}
