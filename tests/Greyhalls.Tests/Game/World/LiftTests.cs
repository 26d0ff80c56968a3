/*
 * Each test builds its own headless room with one real lift through Room, then moves time on by
 * hand with Step, RunSeconds or UntilStill and reads the lift's doors, lights and signs. Nothing
 * moves between those calls, so the expected times are sums of the steps taken. Lift looks the
 * component up in the running scene, so Room has to come first. The sound counts add up over a
 * host's life, which is why some checks expect a total of one after several calls. The last two
 * tests cover how the open state is read from the level file and written back.
 */
using Greyhalls.Game.Names;
using System.Numerics;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Scenes;
using static Greyhalls.Tests.Game.World.LiftFixture;

namespace Greyhalls.Tests.Game.World;

public sealed class LiftTests
{
    [Fact]
    public void A_toggle_opens_the_doors_in_two_and_a_half_seconds_and_is_ignored_while_they_move()
    {
        using var host = Room(Plain);
        var lift = Lift;
        Assert.False(lift.isOpen);
        Assert.False(lift.SpotLightsOn); // a closed lift's cabin is dark
        lift.ToggleLift();
        Assert.True(lift.IsDoorsMoving());
        Assert.True(lift.SpotLightsOn);
        Assert.Equal(1, Output(host).StartedCountOf("Sound/lift_doors_open"));
        host.RunSeconds(1f);
        var halfway = lift.LeftDoorPosition;
        lift.ToggleLift(); // dropped: the doors keep opening
        // One frame is enough to tell: a toggle that had reversed the doors would leave them
        // farther from the open position than they were at the halfway reading.
        host.Step();
        Assert.True(Vector3.Distance(lift.LeftDoorOpenPosition, lift.LeftDoorPosition) < Vector3.Distance(lift.LeftDoorOpenPosition, halfway));
        Assert.False(lift.isOpen);
        // UntilStill counts only the frames it steps itself, so the first second and the single
        // step above are added by hand to get the whole opening time.
        float seconds = 1f + 1f / 60f + UntilStill(host);
        Assert.InRange(seconds, 2.45f, 2.55f);
        Assert.True(lift.isOpen);
        Assert.Equal(lift.LeftDoorOpenPosition, lift.LeftDoorPosition);
        Assert.Equal(lift.LeftDoorOpenPosition, lift.LeftDoorInsidePosition); // both pairs move together
        Assert.Equal(lift.RightDoorOpenPosition, lift.RightDoorPosition);
        Assert.Equal(1, Output(host).StartedCountOf("Sound/lift_doors_open"));
        Assert.Equal(0, Output(host).StartedCountOf("Sound/lift_doors_close"));
    }

    [Fact]
    public void The_cabin_goes_dark_a_fifth_of_a_second_after_closing_unless_the_doors_open_again_first()
    {
        using var host = Room(Plain with { Open = true });
        var lift = Lift;
        Assert.True(lift.isOpen);
        Assert.True(lift.SpotLightsOn);
        Assert.True(lift.LampPanelGlows);
        lift.ToggleLift();
        // The close sound plays as the closing starts, not when it ends.
        Assert.Equal(1, Output(host).StartedCountOf("Sound/lift_doors_close"));
        // This returns on the frame the doors stop, so the waits below count from there: 0.15 s
        // in, the lights are still on; at 0.25 s the 0.2 s delay has passed.
        UntilStill(host);
        Assert.False(lift.isOpen);
        Assert.Equal(lift.LeftDoorClosedPosition, lift.LeftDoorPosition);
        host.RunSeconds(0.15f);
        Assert.True(lift.SpotLightsOn);
        host.RunSeconds(0.1f);
        Assert.False(lift.SpotLightsOn);
        Assert.False(lift.LampPanelGlows); // the diffuser goes dark with its lights
        Assert.False(lift.lightIsOn);

        // Closed again, then reopened inside the 0.2 s: the light never goes out.
        lift.ToggleLift();
        UntilStill(host);
        lift.ToggleLift();
        UntilStill(host);
        Assert.False(lift.isOpen);
        // Half of the 0.2 s delay has gone by when the doors reopen. The 60 frames that follow
        // last a full second, so a switch-off left pending from the closing would fall inside them
        // and be caught.
        host.RunSeconds(0.1f);
        lift.ToggleLift();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.True(lift.SpotLightsOn, $"dark {i} frames after reopening");
        }
    }

    [Fact]
    public void Closing_during_an_opening_turns_the_doors_back_smoothly_and_a_second_close_changes_nothing()
    {
        using var host = Room(Plain);
        var lift = Lift;
        lift.ToggleLift();
        host.RunSeconds(1f);
        var reached = lift.LeftDoorPosition;
        lift.CloseLiftDoors();
        // A whole opening takes 2.5 s, or about 150 frames, so a single frame may shift the door
        // only slightly. A jump to either end would break the 0.02 limit below.
        host.Step();
        // From where the doors were, toward closed: no jump to either end.
        Assert.True(Vector3.Distance(reached, lift.LeftDoorPosition) < 0.02f, $"jumped from {reached} to {lift.LeftDoorPosition}");
        Assert.True(Vector3.Distance(lift.LeftDoorClosedPosition, lift.LeftDoorPosition) < Vector3.Distance(lift.LeftDoorClosedPosition, reached));
        host.RunSeconds(0.5f);
        // The hall closes every lift that is open or moving; asking a closing lift again must not
        // start a second movement that would flip the state back at its end.
        lift.CloseLiftDoors();
        UntilStill(host);
        // The extra second gives a wrongly queued second movement time to show itself; checking
        // straight after the doors stop could miss it.
        host.RunSeconds(1f);
        Assert.False(lift.isOpen);
        Assert.Equal(lift.LeftDoorClosedPosition, lift.LeftDoorPosition);
        Assert.Equal(1, Output(host).StartedCountOf("Sound/lift_doors_close"));
    }

    [Fact]
    public void The_broken_opening_comes_in_three_jerks_and_is_ignored_while_the_doors_move()
    {
        using var host = Room(Plain);
        var lift = Lift;
        lift.ToggleLift();
        host.RunSeconds(0.5f);
        var before = lift.LeftDoorPosition;
        // This comes half a second into the normal opening, so the doors are busy and the call
        // must leave no trace in the timing, the sounds or the final state.
        lift.OpenDoorsBroken();
        host.RunSeconds(0.3f);
        UntilStill(host);
        // Only the normal opening ran: it ended open after its 2.5 s, with its one sound.
        Assert.True(lift.isOpen);
        Assert.NotEqual(before, lift.LeftDoorPosition);
        lift.CloseDoorsInstantly();
        Assert.False(lift.isOpen);
        Assert.Equal(lift.LeftDoorClosedPosition, lift.LeftDoorPosition);

        // The opening and perhaps other things have already made sounds, so silence is checked as
        // an unchanged total, not as zero.
        int sounds = Output(host).StartedCount;
        lift.OpenDoorsBroken();
        // The stages listed below add up to 4.35 s, the middle of the accepted range. UntilStill
        // stops at the first frame in which IsDoorsMoving is false, so the range also proves that
        // the flag stays up through both pauses.
        float seconds = UntilStill(host);
        // 0.42 s to a tenth open, a 0.5 s pause, 0.83 s to about a third, 0.1 s, then 2.5 s.
        Assert.InRange(seconds, 4.25f, 4.45f);
        Assert.True(lift.isOpen);
        Assert.Equal(lift.LeftDoorOpenPosition, lift.LeftDoorPosition);
        Assert.Equal(sounds, Output(host).StartedCount); // silent
    }

    [Fact]
    public void The_falling_count_runs_from_18_to_1_in_16_point_9_seconds_with_the_lamp_flickering_in_its_range()
    {
        using var host = Room(Plain with { Open = true });
        var lift = Lift;
        float start = lift.SpotLightIntensity;
        lift.StartFloorSighChanges();
        Assert.Equal("18", lift.InsideSignText);
        var shown = new List<string> { "18" };
        // Minus one marks a moment not seen yet. If the flicker never starts or never ends, the
        // value stays negative and the range checks below fail.
        float t = 0f, flickerStart = -1f, flickerEnd = -1f;
        float minSeen = float.MaxValue, maxSeen = float.MinValue;
        while (t < 18f)
        {
            host.Step();
            t += 1f / 60f;
            // Only changes are kept, so a number shown for many frames gives one entry, and two
            // equal numbers in a row would also give one.
            if (lift.InsideSignText != shown[^1]) shown.Add(lift.InsideSignText);
            if (lift.LightFlickering)
            {
                // The lamp follows the noise from the frame after the flicker was switched on.
                if (flickerStart < 0f) { flickerStart = t; continue; }
                // These samples start one frame into the flicker. Had none been taken, minSeen
                // would still be float.MaxValue and fail its range check.
                minSeen = MathF.Min(minSeen, lift.SpotLightIntensity);
                maxSeen = MathF.Max(maxSeen, lift.SpotLightIntensity);
            }
            else if (flickerStart >= 0f && flickerEnd < 0f) flickerEnd = t;
        }
        Assert.Equal(["18", "17", "16", "15", "14", "13", "12", "11", "10"], shown.Take(9));
        Assert.InRange(flickerStart, 9.85f, 9.95f);
        Assert.InRange(flickerEnd, 16.85f, 16.95f);
        Assert.Equal("1", lift.InsideSignText);
        // The first nine entries are the steady count from 18 to 10 and the last is the closing 1.
        // What lies between need not be in order, only be a number from 2 to 98.
        Assert.All(shown.Skip(9).SkipLast(1), s => Assert.InRange(int.Parse(s), 2, 98));
        Assert.InRange(minSeen, 0.01f, 0.5f);
        Assert.InRange(maxSeen, 0.01f, 0.5f);
        // The lamp must return to exactly the brightness read before the count began, not merely
        // close to it.
        Assert.Equal(start, lift.SpotLightIntensity);
    }

    [Fact]
    public void The_landing_count_climbs_to_99_falls_to_1_and_climbs_again_one_step_every_two_seconds()
    {
        using var host = Room(Plain with { ChangeFloorNumber = true });
        var lift = Lift;
        var seen = new List<int>();
        var at = new List<float>();
        string last = lift.OutsideSignText;
        float t = 0f;
        // Coarse steps keep the run short: 200 changes two seconds apart are about 400 s of game
        // time, or 8000 steps, with 40 steps to each change.
        const float dt = 0.05f;
        while (seen.Count < 200)
        {
            host.Step(dt);
            t += dt;
            if (lift.OutsideSignText == last) continue;
            last = lift.OutsideSignText;
            seen.Add(int.Parse(last));
            at.Add(t);
        }
        // The number on the sign at load is not recorded, so the list begins at 2. It holds 98
        // numbers up to 99, 98 down from 98 to 1, then four more, 200 in all, the same as the loop
        // collects. Neither 99 nor 1 is repeated at a turn.
        var expected = Enumerable.Range(2, 98).Concat(Enumerable.Range(1, 98).Reverse()).Concat([2, 3, 4, 5]).ToList();
        Assert.Equal(expected, seen.Take(expected.Count));
        // A change is noticed only at the end of a step, so a gap may be off by one step either
        // way; the extra thousandth absorbs rounding in the summed time.
        for (int i = 1; i < at.Count; i++) Assert.InRange(at[i] - at[i - 1], 2f - dt - 1e-3f, 2f + dt + 1e-3f);
    }

    /// <summary>
    /// Without persistence the scene's own setting decides and the list is ignored. With it only
    /// the list counts: row three is closed in the scene but listed, so it starts open, while row
    /// four is open in the scene but only another object is listed, so it starts closed.
    /// </summary>
    public static TheoryData<bool, bool, string, bool> SavedStates => new()
    {
        // persisted, open in the scene, changed-state list, starts open
        { false, true, "[]", true },
        { false, false, "[\"TestButton\"]", false },
        { true, false, "[\"TestButton\"]", true },
        { true, true, "[\"SomethingElse\"]", false },
    };

    [Theory]
    [MemberData(nameof(SavedStates))]
    public void A_persisted_lift_starts_open_exactly_when_the_level_remembers_it_open(bool persisted, bool openInScene, string changed, bool startsOpen)
    {
        // The changed text is already a JSON array and is pasted in as it is. Room writes the file
        // before loading the scene, so the lift finds it at start.
        using var host = Room(Plain with { SaveOpenedState = persisted, Open = openInScene },
            levelJson: "{\"gameObjectsWithChangedDefaultState\":" + changed + "}");
        Assert.Equal(startsOpen, Lift.isOpen);
        // No frame is stepped after loading, so the doors must already stand at their end position
        // instead of sliding there.
        Assert.Equal(startsOpen ? Lift.LeftDoorOpenPosition : Lift.LeftDoorClosedPosition, Lift.LeftDoorPosition);
    }

    [Fact]
    public void A_persisted_lift_records_its_open_state_when_a_movement_ends()
    {
        using var host = Room(Plain with { SaveOpenedState = true });
        var settings = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        Lift.ToggleLift();
        // The record is written when the doors stop, not when the toggle is made, so the name is
        // still missing here.
        Assert.False(settings.IsGameObjectDefaultStateChanged("TestButton"));
        UntilStill(host);
        Assert.True(settings.IsGameObjectDefaultStateChanged("TestButton"));
        Lift.ToggleLift();
        UntilStill(host);
        // Closing brings the lift back to its default state, so its name is removed rather than
        // stored as closed.
        Assert.Empty(settings.levelData.gameObjectsWithChangedDefaultState);
    }
}
