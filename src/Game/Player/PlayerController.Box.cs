using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;

namespace Greyhalls.Game.Player;

// The carried box and the preview of where it will be put down.
public sealed partial class PlayerController
{
    // Where the preview waits before its first probe (under the player) and once the box is down.
    private static readonly Vector3 WireframeHiddenLocalPosition = new(0f, -100f, 0.7f);
    private static readonly Vector3 WireframeParkingPosition = new(0f, 4f, 0f);

    // The layer of boxes and other things the player moves: left out of the stand-up test and the
    // box's own placement queries.
    private int movingItemLayerMask;

    private GameObject? movableItem;
    private GameObject? movableItemWireframe;
    private WireframeCubeDrawer? wireframeCubeDrawer;
    private Vector3 movableItemWireframePoint = new(0f, 0.5f, 0.7f);
    private Vector3 halfExtents;
    private Vector3 halfExtentsForOverlap;
    private Vector3 center;
    private float castDistance = 4f;
    private float movableItemWireframeHalfHeight;
    private Quaternion wireframeRotation = Quaternion.Identity;
    private Vector3 wireframePositionOnFloorWorld;
    // The preview is measured and in the player's hands only once the box has begun to rise; until
    // then the probe has no size to sweep with.
    private bool isWireframeSetUp;

    /// <summary>True while a box is carried: the preview is set exactly then.</summary>
    public bool IsCarryingMovableItem() => movableItemWireframe != null;

    /// <summary>Takes the box into the right hand, in front of the camera, with its drop preview.</summary>
    /// <remarks>
    /// An item in the right hand moves to an empty left one; the right hand lowers what it held and
    /// raises the box. Called by the inventory, also at scene start for a box the level record says
    /// is carried, which may come before this component's own scene start.
    /// </remarks>
    public void PickUpMoveableItem(GameObject box)
    {
        EnsureHandObjects();
        movableItem = box;
        movableItemWireframe = GameObject.FindWithTag(Tags.CarboardBoxWireframe);
        string prevL = leftHandItem ?? HandheldItems.NO_ITEM, prevR = rightHandItem ?? HandheldItems.NO_ITEM;
        string left = prevL, right = prevR;
        if (!IsRightHandFree() && IsLeftHandFree())
        {
            left = prevR;
            right = HandheldItems.NO_ITEM;
        }
        SetHands(left, right);
        AnimateHands(prevL, prevR, left, right, false, true);
    }

    /// <summary>Puts the carried box down where its preview stands; call only while the preview says it can.</summary>
    /// <remarks>The box sinks out of view, then stands at the preview; an item in the left hand comes back to an empty right one.</remarks>
    public void DropMovableItem()
    {
        // Not before the box has risen into the hands, and once only: a second press while it sinks
        // would lower it again after it stood on the floor.
        if (!IsCarryingMovableItem() || !isWireframeSetUp) return;
        // The spot is chosen: the preview stays where the player saw it while the box sinks, whatever
        // the inventory does with the box's layer and body in the meantime.
        isWireframeSetUp = false;
        string prevL = leftHandItem ?? HandheldItems.NO_ITEM, prevR = rightHandItem ?? HandheldItems.NO_ITEM;
        string left = prevL, right = prevR;
        if (IsRightHandFree() && !IsLeftHandFree())
        {
            right = prevL;
            left = HandheldItems.NO_ITEM;
        }
        SetHands(left, right);
        AnimateHands(prevL, prevR, left, right, true, false);
    }

    /// <summary>Carries the box in front of the camera and sets up its preview, out of sight until the first probe.</summary>
    public void ShowMovableItemWireframe(GameObject box)
    {
        box.Transform.SetParent(mainCameraTransform, true);
        DrawInFront(box, true);
        var preview = movableItemWireframe!;
        wireframeCubeDrawer = preview.GetComponent<WireframeCubeDrawer>();
        preview.Transform.SetParent(Transform, true);
        preview.Transform.Rotation = Quaternion.Identity;
        preview.Transform.LocalRotation = Quaternion.Identity;
        preview.Transform.LocalPosition = WireframeHiddenLocalPosition;

        // A preview fitted to the box in hand, so a level may hold boxes of more than one size.
        var collider = preview.GetComponent<BoxCollider>()!;
        var boxCollider = box.GetComponent<BoxCollider>();
        if (boxCollider != null && boxCollider.Size != collider.Size) wireframeCubeDrawer?.Fit(boxCollider.Size);

        var scale = preview.Transform.LocalScale;
        movableItemWireframePoint = new Vector3(0f, 0.5f, 0.7f);
        halfExtents = collider.Size * scale * 0.5f;
        halfExtentsForOverlap = halfExtents * 0.99f;
        center = collider.Center;
        castDistance = 4f;
        movableItemWireframeHalfHeight = collider.Size.Y * scale.Y * 0.5f;
        // No spot has been judged yet: until a probe finds a floor the box may not go down, or a box
        // picked up at the edge of a drop would be put down where the preview waits, far below.
        wireframeCubeDrawer?.SetCanDropBox(false);
        isWireframeSetUp = true;
    }

    // The camera the carried box rides with; the inventory may hand over a box before this component's start.
    private Transform mainCameraTransform => (mainCamera ?? Platform.Rendering.Camera.Main!).Transform;

    /// <summary>Projects the preview onto the floor ahead and judges whether the box fits there.</summary>
    /// <remarks>A floor out of reach leaves the preview and its verdict as they were.</remarks>
    private void UpdateMovableItemYPosition()
    {
        if (movableItemWireframe == null || !isWireframeSetUp) return;
        var preview = movableItemWireframe.Transform;
        var origin = Transform.TransformPoint(movableItemWireframePoint) + Vector3.Transform(center, preview.Rotation);
        wireframeRotation = Transform.Rotation;
        int mask = ~movingItemLayerMask;
        if (!PhysicsQueries.BoxCast(origin, halfExtents, -Vector3.UnitY, out var hit, wireframeRotation, castDistance, mask, QueryTriggerInteraction.Ignore))
            return;
        var onFloor = new Vector3(origin.X, hit.Point.Y + movableItemWireframeHalfHeight, origin.Z);
        preview.LocalPosition = Transform.InverseTransformPoint(onFloor);
        wireframePositionOnFloorWorld = preview.Position;
        bool blocked = PhysicsQueries.CheckBox(wireframePositionOnFloorWorld, halfExtentsForOverlap, wireframeRotation, mask, QueryTriggerInteraction.Ignore);
        wireframeCubeDrawer?.SetCanDropBox(!blocked);
    }

    // The end of the right hand's lowering when a box is dropped: the box stands where its preview stood.
    private void PutMovableItemDown()
    {
        var box = movableItem;
        var preview = movableItemWireframe;
        if (box == null || preview == null) return;
        box.Transform.SetParent(null, true);
        DrawInFront(box, false);
        var rotation = preview.Transform.Rotation * Rotations.AngleAxis(90f, Vector3.UnitY);
        // The preview's origin is the middle of its volume; the box's is wherever its model puts it
        // (the cardboard boxes stand on theirs). Matching the two volumes rather than the two origins
        // sets the box on the floor instead of half its height above it.
        var previewCentre = preview.Transform.TransformPoint(preview.GetComponent<BoxCollider>()!.Center);
        var boxCentre = box.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero;
        box.Transform.SetPositionAndRotation(previewCentre - Vector3.Transform(boxCentre * box.Transform.LossyScale, rotation), rotation);
        preview.Transform.SetParent(null, true);
        preview.Transform.Position = WireframeParkingPosition;
        movableItemWireframe = null;
        movableItem = null;
        isWireframeSetUp = false;
    }

    // A carried box is drawn over the world like the held items, so that a wall close ahead does not cut into it.
    private static void DrawInFront(GameObject box, bool inFront)
    {
        foreach (var r in box.GetComponentsInChildren<Platform.Rendering.MeshRenderer>(true)) r.DrawnInFront = inFront;
    }

    // Read by tests.
    internal GameObject? MovableItem => movableItem;
    internal Vector3 WireframePositionOnFloorWorld => wireframePositionOnFloorWorld;
}
