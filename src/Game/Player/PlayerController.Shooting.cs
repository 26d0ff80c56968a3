using Greyhalls.Game.Names;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Player;

// Shooting: every press of "Fire" shoots a bullet from the fire point and costs health.
public sealed partial class PlayerController
{
    private const float BULLET_LIFETIME = 1f;

    /// <summary>One frame of the trigger: a press fires, whatever the hands hold.</summary>
    /// <remarks>
    /// Each shot costs 2 health and switches the head bobbing off or back on. A shot that spends the
    /// last of the health kills like a blow: the steady drain stops at 0 and never kills from there,
    /// so a player shot down to 0 would otherwise go on, alive at no health, until something struck.
    /// </remarks>
    private void HandleShooting()
    {
        if (!InputSystem.GetButtonDown(InputButtons.Fire)) return;
        Amount = Amount > 0f ? 0f : initialAmount;
        health -= 2;
        if (health <= 0 && isAlave)
        {
            health = 0;
            OnPlayerDeath();
        }
        if (bulletPrefab == null || firePoint == null) return;
        var bullet = GameObject.Instantiate(bulletPrefab, firePoint.Position, firePoint.Rotation);
        bullet.GetComponent<Rigidbody>()?.AddForce(cameraPosition.Forward * bulletForce, ForceMode.Impulse);
        GameObject.Destroy(bullet, BULLET_LIFETIME);
    }
}
