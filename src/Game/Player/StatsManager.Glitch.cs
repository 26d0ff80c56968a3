using System.Collections;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Player;

public sealed partial class StatsManager
{
    private float lastGlitchTime;

    // -1 while glitching has not begun; from the first time health falls below the start health it
    // stays scheduled for the rest of the scene, healing only lengthens the interval.
    private float timeUntilNextGlitch = -1f;
    private bool deathGlitching;

    private void HandleGlitch()
    {
        int health = playerController.health;
        if (health <= 0)
        {
            if (!deathGlitching)
            {
                deathGlitching = true;
                StartGlitching();
            }
            return;
        }
        if (health < glitchesStartHealth && timeUntilNextGlitch == -1f) CalculateTimeUntilNextGlitch();
        if (timeUntilNextGlitch != -1f && Time.GameTime - lastGlitchTime >= timeUntilNextGlitch)
        {
            StartCoroutine(DoGlitch());
            lastGlitchTime = Time.GameTime;
            CalculateTimeUntilNextGlitch();
        }
    }

    /// <summary>1 at and above the start health, falling to 0 at 0 health.</summary>
    private float HealthFactor() =>
        Math.Clamp(playerController.health, 0, glitchesStartHealth) / (float)glitchesStartHealth;

    internal void CalculateTimeUntilNextGlitch()
    {
        float mean = timeUntilNextGlitchMin + (timeUntilNextGlitchMax - timeUntilNextGlitchMin) * HealthFactor();
        timeUntilNextGlitch = Rand.Range(mean * 0.7f, mean * 1.3f);
    }

    private void StartGlitching()
    {
        float m = glitchesIntencityMultiplier;
        float s = m * (0.5f - 0.3f * HealthFactor());
        glitch.SetActive(true);
        glitch.ColorDrift = Rand.Range(s * 0.9f, s * 1.1f);
        glitch.ScanLineJitter = deathGlitching ? m * 0.43f : Rand.Range(0.27f, 0.33f) * m;
        if (playerController.health <= glitchesCriticalHealth) glitch.VerticalJump = m * 0.5f;
    }

    private IEnumerator DoGlitch()
    {
        StartGlitching();
        float d = 0.5f - 0.3f * HealthFactor();
        yield return Wait.ForSeconds(Rand.Range(d * 0.9f, d * 1.1f));
        // Every glitch switches the effect off as it ends, also one that was running when health
        // reached 0: that ends the death glitch early, during the fade, and it is not started again
        // (the reloaded scene starts calm). Kept as the glitch schedule has always behaved.
        StopGlitching();
    }

    private void StopGlitching()
    {
        glitch.ColorDrift = 0f;
        glitch.ScanLineJitter = 0f;
        glitch.VerticalJump = 0f;
        glitch.SetActive(false);
    }
}
