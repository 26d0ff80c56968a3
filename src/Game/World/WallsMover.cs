using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

/// <summary>
/// A corridor that closes on the player: stepping into its middle sets its two long side walls
/// creeping in with a grinding sound while its lamps go out from the middle outwards; reaching
/// either end stops them, slides them back quickly and lights the lamps again. A player still
/// between them when they are closer than the player is wide is crushed.
/// </summary>
/// <remarks>
/// The corridor runs along Z and its walls move along X. The world box of the collider on this
/// object is the corridor: its X and Y bounds, and along Z the middle zone and the two end zones.
/// The walls are the objects named "RoomCorridorLongWallLeft" (the smaller X) and
/// "RoomCorridorLongWallRight"; their X positions are their faces toward the corridor. Nothing is
/// saved: every load starts with the walls where the scene put them.
/// </remarks>
public sealed partial class WallsMover : Component
{
    public const string LeftWallName = "RoomCorridorLongWallLeft";
    public const string RightWallName = "RoomCorridorLongWallRight";

    /// <summary>The player; the object tagged "Player" when the scene leaves it unset.</summary>
    public Transform? player;

    /// <summary>The ceiling lamps in order along the corridor.</summary>
    public List<GameObject> lamps = new();

    private float shrinkSpeed = 0.135f;
    private float unshrinkSpeed = 1.5f;
    private bool isShrinking;
    private bool isUnshrinking;
    private float centerTriggerSize = 4f;
    private float sideTriggersSize = 0.5f;
    private float minCoridorWidth = 0.2f;

    private float centerTriggerMinZ, centerTriggerMaxZ;
    private float sideTrigger1MinZ, sideTrigger1MaxZ;
    private float sideTrigger2MinZ, sideTrigger2MaxZ;
    private float corridorMinX, corridorMaxX, corridorMinY, corridorMaxY;

    private Transform wallLeft = null!;
    private Transform wallRight = null!;
    private float wallLeftInitialPositionX, wallRightInitialPositionX;
    private float wallLeftTargetPositionX, wallRightTargetPositionX;
    private float wallLeftTargetPositionToleranceX, wallRightTargetPositionToleranceX;
    private float wallLeftInitialPositionToleranceX, wallRightInitialPositionToleranceX;

    private CharacterController characterController = null!;
    private PlayerController playerController = null!;
    private float playerWidth;
    private float corridorCenterX;

    protected override void Start()
    {
        player ??= GameObject.FindWithTag(Tags.Player)!.Transform;
        characterController = player.GameObject.GetComponent<CharacterController>()!;
        playerController = player.GameObject.GetComponent<PlayerController>()!;
        playerWidth = 2f * characterController.Radius;

        wallLeft = FindWall(LeftWallName);
        wallRight = FindWall(RightWallName);
        wallLeftInitialPositionX = wallLeft.Position.X;
        wallRightInitialPositionX = wallRight.Position.X;

        var box = GetComponent<Collider>()!.Bounds;
        var c = box.Center;
        var e = box.Extents;
        float travel = (2f * e.X - minCoridorWidth) * 0.5f;
        wallLeftTargetPositionX = wallLeftInitialPositionX + travel;
        wallRightTargetPositionX = wallRightInitialPositionX - travel;
        wallLeftTargetPositionToleranceX = wallLeftTargetPositionX - 0.01f;
        wallRightTargetPositionToleranceX = wallRightTargetPositionX + 0.01f;
        wallLeftInitialPositionToleranceX = wallLeftInitialPositionX + 0.01f;
        wallRightInitialPositionToleranceX = wallRightInitialPositionX - 0.01f;

        corridorCenterX = c.X;
        corridorMinX = c.X - e.X;
        corridorMaxX = c.X + e.X;
        corridorMinY = c.Y - e.Y;
        corridorMaxY = c.Y + e.Y;
        centerTriggerMinZ = c.Z - centerTriggerSize / 2f;
        centerTriggerMaxZ = c.Z + centerTriggerSize / 2f;
        sideTrigger1MinZ = c.Z - e.Z;
        sideTrigger1MaxZ = c.Z - e.Z + sideTriggersSize;
        sideTrigger2MinZ = c.Z + e.Z - sideTriggersSize;
        sideTrigger2MaxZ = c.Z + e.Z;

        FindLampParts();
    }

    // The corridor's own walls first, so that a level with two corridors finds each its own pair.
    private Transform FindWall(string name) =>
        Transform.Find(name) ?? GameObject.Find(name)?.Transform
        ?? throw new InvalidOperationException($"{Name}: there is no \"{name}\".");

    protected override void Update()
    {
        if (!playerController.IsAlive()) return;
        var p = player!.Position;

        if (!isShrinking && IsInside(p, centerTriggerMinZ, centerTriggerMaxZ))
        {
            SoundManager.instance?.PlayWallMovingSound(p);
            isShrinking = true;
            isUnshrinking = false;
            StartCoroutine(TurnOffLampsRoutine());
        }
        else if (!isUnshrinking && (IsInside(p, sideTrigger1MinZ, sideTrigger1MaxZ) || IsInside(p, sideTrigger2MinZ, sideTrigger2MaxZ)
                 || (isShrinking && !IsInside(p, sideTrigger1MinZ, sideTrigger2MaxZ))))
        {
            SoundManager.instance?.StopWallMovingSound();
            isShrinking = false;
            isUnshrinking = true;
            TurnOnLamps();
        }

        if (isShrinking) Shrink(p);
        else if (isUnshrinking) Unshrink();
    }

    // A player out of the corridor while it closes has left it: an end zone is only half a metre
    // long, and one long frame of a sprint (a frame is at most a third of a second) can carry the
    // player past it. Without this the walls would close on nobody and then crush the player
    // wherever they stood.
    private bool IsInside(in System.Numerics.Vector3 p, float minZ, float maxZ) =>
        p.Z > minZ && p.Z < maxZ && p.X > corridorMinX && p.X < corridorMaxX && p.Y > corridorMinY && p.Y < corridorMaxY;

    private void Shrink(System.Numerics.Vector3 p)
    {
        float step = shrinkSpeed * Time.DeltaTime;
        float left = MoveTowards(wallLeft.Position.X, wallLeftTargetPositionX, step);
        if (left >= wallLeftTargetPositionToleranceX) left = wallLeftTargetPositionX;
        float right = MoveTowards(wallRight.Position.X, wallRightTargetPositionX, step);
        if (right <= wallRightTargetPositionToleranceX)
        {
            right = wallRightTargetPositionX;
            isShrinking = false;
        }

        if (right - left >= playerWidth)
        {
            // Keep the player a little more than a radius from each wall, so the wall pushes
            // rather than passes through.
            float r = characterController.Radius;
            float px = p.X;
            if (left > px - 1.05f * r) MovePlayerX(left - (px - 1.05f * r));
            else if (right < px + 1.05f * r) MovePlayerX(-((px + 1.05f * r) - right));
        }
        else
        {
            player!.Position = new System.Numerics.Vector3(corridorCenterX, p.Y, p.Z);
            SoundManager.instance?.StopWallMovingSound();
            playerController.OnPlayerDeath();
        }

        SetX(wallLeft, left);
        SetX(wallRight, right);
    }

    private void Unshrink()
    {
        float step = unshrinkSpeed * Time.DeltaTime;
        float left = MoveTowards(wallLeft.Position.X, wallLeftInitialPositionX, step);
        if (left <= wallLeftInitialPositionToleranceX) left = wallLeftInitialPositionX;
        SetX(wallLeft, left);
        float right = MoveTowards(wallRight.Position.X, wallRightInitialPositionX, step);
        if (right >= wallRightInitialPositionToleranceX)
        {
            right = wallRightInitialPositionX;
            isUnshrinking = false;
        }
        SetX(wallRight, right);
    }

    private void MovePlayerX(float dx)
    {
        var q = player!.Position;
        player.Position = new System.Numerics.Vector3(q.X + dx, q.Y, q.Z);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static void SetX(Transform t, float x)
    {
        var q = t.Position;
        t.Position = new System.Numerics.Vector3(x, q.Y, q.Z);
    }

    // Read by tests.
    internal bool IsShrinking => isShrinking;
    internal bool IsUnshrinking => isUnshrinking;
    internal float Gap => wallRight.Position.X - wallLeft.Position.X;
    internal float LeftX => wallLeft.Position.X;
    internal float RightX => wallRight.Position.X;
    internal float CorridorCenterX => corridorCenterX;
    internal float MiddleZ => (centerTriggerMinZ + centerTriggerMaxZ) * 0.5f;
    internal (float Min, float Max) EndZone1 => (sideTrigger1MinZ, sideTrigger1MaxZ);
    internal (float Min, float Max) EndZone2 => (sideTrigger2MinZ, sideTrigger2MaxZ);
}
