using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Creatures;

/// <summary>Sets its creature standing: the animator's "Idle" is true from scene start.</summary>
public sealed class IdleAnimationStarter : Component
{
    protected override void Start() => GetComponent<Animator>()!.SetBool("Idle", true);
}
