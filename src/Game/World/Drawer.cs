using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

/// <summary>A drawer that slides out along its parent's negative X axis.</summary>
/// <remarks>
/// Toggles are ignored while it slides; its open flag flips, and is saved, only when a slide ends.
/// A drawer recorded as open is put out at scene start at once and silently.
/// </remarks>
public sealed class Drawer : Component
{
    public const bool drawerDefaultState = false;

    /// <summary>Progress of a slide per second: it lasts 1/openSpeed seconds.</summary>
    public float openSpeed = 2f;

    /// <summary>How far the drawer slides out.</summary>
    public float openXDelta = 0.7f;

    private Vector3 openPosition;
    private Vector3 closedPosition;
    private bool isOpen = drawerDefaultState;
    private bool isMoving;
    private float openTime;
    private SettingsManager settingsManager = null!;

    public bool IsOpen => isOpen;

    public bool IsMoving => isMoving;

    protected override void Start()
    {
        closedPosition = Transform.LocalPosition;
        openPosition = closedPosition - new Vector3(openXDelta, 0f, 0f);
        openTime = 1f / openSpeed;
        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        if (settingsManager.IsGameObjectDefaultStateChanged(GameObject.Name)) OpenDrawerInstantly();
    }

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
    }

    private IEnumerator MoveDrawer(Vector3 targetPosition)
    {
        isMoving = true;
        var start = Transform.LocalPosition;
        float t = 0f;
        do
        {
            t += Time.DeltaTime * openSpeed;
            Transform.LocalPosition = Vector3.Lerp(start, targetPosition, Math.Clamp(t, 0f, 1f));
            yield return null;
        }
        while (t < 1f);
        Transform.LocalPosition = targetPosition;
        isMoving = false;
        isOpen = !isOpen;
        settingsManager.SaveGameObjectWithChangedState(GameObject.Name, isOpen, drawerDefaultState);
    }
}
