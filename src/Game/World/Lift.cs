using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

/// <summary>
/// One lift: two pairs of sliding doors (the landing's and the cabin's, moving together), the cabin
/// lamp with its two spot lights, and the floor signs inside and outside the cabin.
/// </summary>
/// <remarks>
/// Sits on the lift's root or on a child of it (the call button); every part is looked up by name
/// among the direct children of this object first, then of its parent. The door states are closed,
/// opening, open and closing; <see cref="isOpen"/> changes only when a movement ends. The cabin is
/// lit from the start of an opening until <see cref="turnOffLightDelay"/> after a closing.
/// </remarks>
public sealed partial class Lift : Component
{
    private const string LEFT_DOOR_OUTSIDE = "LeftDoorOutside";
    private const string RIGHT_DOOR_OUTSIDE = "RightDoorOutside";
    private const string LEFT_DOOR_INSIDE = "LeftDoorInside";
    private const string RIGHT_DOOR_INSIDE = "RightDoorInside";
    private const string LIFT_LAMP = "LiftLamp";
    private const string SPOT_LIGHT_LEFT = "SpotLightLeft";
    private const string SPOT_LIGHT_RIGHT = "SpotLightRight";
    private const string LAMP_PANEL = "LampPanel";
    private const string FLOOR_TEXT_INSIDE = "FloorTextInside";
    private const string FLOOR_TEXT_OUTSIDE = "FloorTextOutside";

    private readonly float openSpeed = 0.4f;
    public float openXDelta;
    public float openZDelta = 0.6f;
    private Transform leftDoorOutside = null!, rightDoorOutside = null!, leftDoorInside = null!, rightDoorInside = null!;
    public bool isControlledByPlayer = true;
    private Vector3 leftDoorOpenPosition, rightDoorOpenPosition, leftDoorClosedPosition, rightDoorClosedPosition;
    private static readonly bool doorsDefaultState = false;
    public bool isOpen = doorsDefaultState;
    private bool isDoorsMoving;
    private bool doorsClosing;
    private TextMesh floorSignTextInside = null!, floorSignTextOutside = null!;
    private Light spotLighLeft = null!, spotLighRight = null!;
    // The lamp's glowing diffuser, when the lift has one: it goes dark with the spot lights.
    private Material? lampPanel;
    private bool lightFlickering;
    private float startIntencity;
    private readonly float minIntensity = 0.01f, maxIntensity = 0.5f, noiseSpeed = 0.15f;
    public bool lightIsOn = true;
    private Routine? lightOffRoutine, toogleLiftRoutine;
    private readonly float turnOffLightDelay = 0.2f;
    private HallLiftsManager? hallLiftsManager;
    public bool isLevelLocked = true;
    public bool changeFloorNumber;
    private int floorNumber = 1;
    private bool addFloorNumber = true;
    public bool saveAndLoadOpenedState;
    private SettingsManager settingsManager = null!;

    protected override void Start()
    {
        FindParts();
        startIntencity = spotLighLeft.Intensity;
        if (!lightIsOn) SetSpotLights(false);

        leftDoorClosedPosition = leftDoorOutside.LocalPosition;
        rightDoorClosedPosition = rightDoorOutside.LocalPosition;
        leftDoorOpenPosition = leftDoorClosedPosition + new Vector3(-openXDelta, 0f, openZDelta);
        rightDoorOpenPosition = rightDoorClosedPosition + new Vector3(openXDelta, 0f, -openZDelta);

        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        if (saveAndLoadOpenedState) isOpen = settingsManager.IsGameObjectDefaultStateChanged(Name);
        if (isOpen) OpenDoorsInstantly();
        if (changeFloorNumber) StartCoroutine(ChangeOutsideFloorNumber());
    }

    private void FindParts()
    {
        var own = Transform;
        var parent = Transform.Parent;
        // The four leaves come from one place: this object when it holds them, else its parent.
        var doors = own.Find(LEFT_DOOR_INSIDE) != null || parent == null ? own : parent;
        leftDoorOutside = doors.Find(LEFT_DOOR_OUTSIDE)!;
        rightDoorOutside = doors.Find(RIGHT_DOOR_OUTSIDE)!;
        leftDoorInside = doors.Find(LEFT_DOOR_INSIDE)!;
        rightDoorInside = doors.Find(RIGHT_DOOR_INSIDE)!;
        var lamp = Part(LIFT_LAMP);
        spotLighLeft = lamp.Find(SPOT_LIGHT_LEFT)!.GameObject.GetComponent<Light>()!;
        spotLighRight = lamp.Find(SPOT_LIGHT_RIGHT)!.GameObject.GetComponent<Light>()!;
        lampPanel = lamp.Find(LAMP_PANEL)?.GameObject.GetComponent<MeshRenderer>()?.SharedMaterial;
        floorSignTextInside = Part(FLOOR_TEXT_INSIDE).GameObject.GetComponent<TextMesh>()!;
        floorSignTextOutside = Part(FLOOR_TEXT_OUTSIDE).GameObject.GetComponent<TextMesh>()!;
    }

    private Transform Part(string name) => Transform.Find(name) ?? Transform.Parent!.Find(name)!;

    /// <summary>Opens a closed lift or closes an open one; ignored while the doors move.</summary>
    public void ToggleLift()
    {
        if (isDoorsMoving) return;
        toogleLiftRoutine = StartCoroutine(MoveDoors());
    }

    /// <summary>Closes the doors smoothly from wherever they are, interrupting an opening.</summary>
    /// <remarks>
    /// The closing it starts is remembered like a toggled one and a second call while it runs does
    /// nothing: two movements racing would each flip <see cref="isOpen"/> at their end and leave a
    /// closed lift marked open.
    /// </remarks>
    public void CloseLiftDoors()
    {
        if (doorsClosing && toogleLiftRoutine is { IsRunning: true }) return;
        if (toogleLiftRoutine != null) StopCoroutine(toogleLiftRoutine);
        isOpen = true;
        toogleLiftRoutine = StartCoroutine(MoveDoors());
    }

    public void OpenDoorsInstantly()
    {
        PlaceDoors(leftDoorOpenPosition, rightDoorOpenPosition);
        isOpen = true;
    }

    public void CloseDoorsInstantly()
    {
        PlaceDoors(leftDoorClosedPosition, rightDoorClosedPosition);
        isOpen = false;
    }

    /// <summary>The jerky, silent opening of a lift that has seen better days; ignored while the doors move.</summary>
    public void OpenDoorsBroken()
    {
        if (isDoorsMoving) return;
        StartCoroutine(MoveDoorsBroken());
    }

    /// <summary>The falling floor count of the ride down, from 18 to 1.</summary>
    public void StartFloorSighChanges() => StartCoroutine(ChangeFloorRoutine());

    public void SetHallLiftsManager(HallLiftsManager hallLiftsManager) => this.hallLiftsManager = hallLiftsManager;

    public bool IsDoorsMoving() => isDoorsMoving;

    private void PlaceDoors(Vector3 left, Vector3 right)
    {
        leftDoorOutside.LocalPosition = left;
        leftDoorInside.LocalPosition = left;
        rightDoorOutside.LocalPosition = right;
        rightDoorInside.LocalPosition = right;
    }

    private void SetSpotLights(bool on)
    {
        spotLighLeft.Enabled = on;
        spotLighRight.Enabled = on;
        if (lampPanel == null) return;
        if (on) lampPanel.EnableKeyword(Material.EmissionKeyword);
        else lampPanel.DisableKeyword(Material.EmissionKeyword);
    }

    // Signs show whole numbers; the strings are made once so the idle count never allocates.
    private static readonly string[] Numbers = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string Number(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    // Read by tests and the interaction code.
    internal bool LightFlickering => lightFlickering;
    internal string InsideSignText => floorSignTextInside.Text;
    internal string OutsideSignText => floorSignTextOutside.Text;
    internal bool SpotLightsOn => spotLighLeft.Enabled && spotLighRight.Enabled;
    internal bool LampPanelGlows => lampPanel?.IsKeywordEnabled(Material.EmissionKeyword) ?? false;
    internal float SpotLightIntensity => spotLighLeft.Intensity;
    internal Vector3 LeftDoorPosition => leftDoorOutside.LocalPosition;
    internal Vector3 LeftDoorInsidePosition => leftDoorInside.LocalPosition;
    internal Vector3 LeftDoorClosedPosition => leftDoorClosedPosition;
    internal Vector3 LeftDoorOpenPosition => leftDoorOpenPosition;
    internal Vector3 RightDoorPosition => rightDoorOutside.LocalPosition;
    internal Vector3 RightDoorOpenPosition => rightDoorOpenPosition;
}
