namespace Greyhalls.Platform.Physics;

/// <summary>The physics simulation of one engine.</summary>
public sealed partial class PhysicsWorld
{
    private float accumulator;
    private readonly Hosting.Engine engine;

    internal PhysicsWorld(Hosting.Engine engine) => this.engine = engine;

    /// <summary>The engine this world belongs to.</summary>
    internal Hosting.Engine Engine => engine;

    /// <summary>Runs as many fixed steps as the game time that passed calls for.</summary>
    internal void Simulate(float gameDelta)
    {
        accumulator += gameDelta;
        int steps = 0;
        while (accumulator >= Timing.Time.FixedDeltaTime && steps < 20)
        {
            accumulator -= Timing.Time.FixedDeltaTime;
            FixedStep(Timing.Time.FixedDeltaTime);
            steps++;
        }
        if (steps == 20) accumulator = 0f;
    }

    partial void FixedStep(float dt);
}
