using System.Numerics;
using Greyhalls.Game.Inventory;

namespace Greyhalls.Game.Player;

// The hands: the items held in the left and right hand, the flashlight and the pistol, and the hands'
// bobbing while walking.
public sealed partial class PlayerController
{
    // The head-bobbing amplitude as loaded; the hands lower it while they are busy and restore it after.
    private float initialAmount;

    private string leftHandItem = HandheldItems.NO_ITEM;
    private string rightHandItem = HandheldItems.NO_ITEM;
    private Quaternion playerFlashlightInitialRotation = Quaternion.Identity;
    private Quaternion playerPistolInitialRotation = Quaternion.Identity;

    /// <summary>Puts the flashlight or the pistol into a hand, picked up or chosen from the inventory.</summary>
    public void takeNewItem(string itemName)
    {
    }

    /// <summary>Empties the hand holding the flashlight and hides it and its light at once.</summary>
    public void DropFlashlight()
    {
    }

    /// <summary>Empties the hand holding the pistol and hides it at once.</summary>
    public void DropPistol()
    {
    }

    public bool IsLeftHandFree() => string.IsNullOrEmpty(leftHandItem);

    public bool IsRightHandFree() => string.IsNullOrEmpty(rightHandItem);

    /// <summary>The flashlight's world rotation at scene start; a dropped flashlight is laid down with it.</summary>
    public Quaternion GetPlayerFlashlightInitialRotation() => playerFlashlightInitialRotation;

    /// <summary>The pistol's world rotation at scene start; a dropped pistol is laid down with it.</summary>
    public Quaternion GetPlayerPistolInitialRotation() => playerPistolInitialRotation;

    partial void FindHandObjects();
    partial void RestoreHands();
    partial void StartHandsBobbing(float speed);
    partial void StopHandBobbing();
}
