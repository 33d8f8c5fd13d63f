/*
 * Checks which trigger events reach which objects as bodies enter, leave, vanish or fall through.
 * TriggerLog sits on the objects and counts and lists the enter and exit calls it gets; the tests
 * move kinematic or free bodies with PhysicsTestWorld and compare the lists. Poses are set between
 * frames and events are read only after further frames have run, so a change made by a test needs
 * at least one Run before its effect is checked.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Events keeps the order and the name of the other collider's object, which the counts alone would
/// not show.
/// </summary>
public sealed class TriggerLog : Component
{
    public int Enters, Exits;
    public readonly List<string> Events = new();
    public override void OnTriggerEnter(Collider other) { Enters++; Events.Add("enter " + other.GameObject.Name); }
    public override void OnTriggerExit(Collider other) { Exits++; Events.Add("exit " + other.GameObject.Name); }
}

public class TriggerTests
{
    public enum Leave { MovesOut, Deactivated, Destroyed, ColliderDisabled }

    [Theory]
    [InlineData(Leave.MovesOut)]
    [InlineData(Leave.Deactivated)]
    [InlineData(Leave.Destroyed)]
    [InlineData(Leave.ColliderDisabled)]
    public void EachPairGetsOneEnterAndOneExit(Leave how)
    {
        GameObject area = null!, mover = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            area = PhysicsTestWorld.Box("Area", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
            area.AddComponent<TriggerLog>();
            mover = PhysicsTestWorld.Box("Mover", new Vector3(-10, 0, 0), Vector3.One, mass: 1);
            // Kinematic, so neither gravity nor contacts move it: its path is only what the test
            // sets.
            mover.GetComponent<Rigidbody>()!.IsKinematic = true;
            mover.AddComponent<TriggerLog>();
        });
        var areaLog = area.GetComponent<TriggerLog>()!;
        var moverLog = mover.GetComponent<TriggerLog>()!;
        w.Run(5);
        // The area reaches to x = -2 and the mover's front face is at -9.5, so nothing may have
        // been reported yet.
        Assert.Equal(0, areaLog.Enters);

        // slide in over several steps and stay a while
        w.Run(60, () => mover.Transform.Position += new Vector3(10f / 60, 0, 0));
        // The slide covers 10 m in 60 frames and ends at the area's centre. Staying there must not
        // add a second enter.
        w.Run(10);
        Assert.Equal(1, areaLog.Enters);
        Assert.Equal(1, moverLog.Enters);
        Assert.Equal(0, areaLog.Exits);

        switch (how)
        {
            case Leave.MovesOut: mover.Transform.Position = new Vector3(20, 0, 0); break;
            case Leave.Deactivated: mover.SetActive(false); break;
            // The mover is removed while inside, with no movement that could end the overlap, so
            // the exit must come from the removal itself.
            case Leave.Destroyed: EngineObject.Destroy(mover); break;
            case Leave.ColliderDisabled: mover.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        w.Run(10);
        Assert.Equal(1, areaLog.Enters);
        Assert.Equal(1, areaLog.Exits);
        // The exit carries the mover's name in the destroyed case too, so its object must still be
        // readable when the event is sent.
        Assert.Equal(new[] { "enter Mover", "exit Mover" }, areaLog.Events);
        // the side that left only hears of it while it is still active
        Assert.Equal(how is Leave.MovesOut or Leave.ColliderDisabled ? 1 : 0, moverLog.Exits);

        // The mover still stands in the area when it comes back, so a second enter follows without
        // any movement. Exits stay at 1 because this new overlap has not ended.
        if (how == Leave.Deactivated)
        {
            // back inside: a fresh pair
            mover.SetActive(true);
            w.Run(5);
            Assert.Equal(2, areaLog.Enters);
            Assert.Equal(1, areaLog.Exits);
        }
    }

    [Fact]
    public void AmongManyStillTriggersOnlyThoseTouchedReportAndRemovalsDoNotConfuseTheRest()
    {
        // a row of still kinematic props with triggers, and static areas; a body drives along the row
        var props = new List<GameObject>();
        var areas = new List<GameObject>();
        GameObject mover = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // Even props stand at z = 0 on the mover's path, 6 m apart; odd ones stand at z =
                // 40, out of its reach.
                var prop = PhysicsTestWorld.Box("Prop" + i, new Vector3(i * 3, 0, i % 2 == 0 ? 0 : 40), Vector3.One, mass: 1);
                prop.GetComponent<Rigidbody>()!.IsKinematic = true;
                // The trigger is on a child while the log is on the prop, which holds the body, so
                // events of the child's collider must arrive there. The prop's own box lies inside
                // this trigger and must not count.
                var reach = new GameObject("Reach", prop.Transform);
                var t = reach.AddComponent<BoxCollider>();
                t.IsTrigger = true; t.Size = new Vector3(2, 2, 2);
                prop.AddComponent<TriggerLog>();
                props.Add(prop);
                var area = PhysicsTestWorld.Box("Area" + i, new Vector3(i * 3, 0, -20), new Vector3(2, 2, 2), trigger: true);
                area.AddComponent<TriggerLog>();
                areas.Add(area);
            }
            mover = PhysicsTestWorld.Box("Mover", new Vector3(-10, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 1);
            mover.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        // Lets the world take in the 60 props and areas before some are removed.
        w.Run(3);
        // areas leave the world while others stay: the remaining ones must keep their own state
        for (int i = 0; i < 60; i += 3) areas[i].SetActive(false);
        // along the row of props at z = 0 (every other one), then into one of the remaining areas and out again
        w.Run(120, () => mover.Transform.Position += new Vector3(190f / 120, 0, 0));
        // The mover goes 190 / 120 = 1.58 m a frame. A reach is 2 m wide and the mover 0.5 m, so
        // they overlap over 2.5 m and no reach can be skipped. It ends at x = 180, beyond the last
        // even prop at 174, so the last exit comes as well.
        int touched = props.Count(p => p.GetComponent<TriggerLog>()!.Enters == 1 && p.GetComponent<TriggerLog>()!.Exits == 1);
        Assert.Equal(30, touched);
        // Odd props are never near the mover; an enter here would be a neighbour's event, or the
        // prop's own box, reported to the wrong log.
        Assert.All(props.Where((_, i) => i % 2 == 1), p => Assert.Equal(0, p.GetComponent<TriggerLog>()!.Enters));
        var area7 = areas[7].GetComponent<TriggerLog>()!;
        // Area 7 is one of those left active, as 7 is no multiple of 3. It is at x = 21 and its
        // active neighbour starts at x = 23, so the small mover touches area 7 alone.
        mover.Transform.Position = areas[7].Transform.Position;
        w.Run(3);
        mover.Transform.Position = new Vector3(-50, 0, -50);
        w.Run(3);
        Assert.Equal(new[] { "enter Mover", "exit Mover" }, area7.Events);
        // The deactivated areas are checked too: removing them must not produce events, nor pass
        // area 7's events on to another index.
        Assert.All(areas.Where((a, i) => i != 7), a => Assert.Empty(a.GetComponent<TriggerLog>()!.Events));
    }

    [Fact]
    public void ColliderOnChildReportsToItsOwnObjectAndToTheBodysObject()
    {
        GameObject vehicle = null!, child = null!, mud = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            mud = PhysicsTestWorld.Box("Mud", new Vector3(0, 0, 0), new Vector3(4, 2, 4), trigger: true);
            mud.AddComponent<TriggerLog>();
            vehicle = new GameObject("Vehicle", new Vector3(0, 5, 0));
            vehicle.AddComponent<TriggerLog>();
            // Without gravity the vehicle stays at y = 5, above the mud's top at y = 1, until the
            // test moves it.
            vehicle.AddComponent<Rigidbody>().UseGravity = false;
            child = new GameObject("Body", new Vector3(0, 0, 0), vehicle.Transform);
            child.AddComponent<BoxCollider>();
            child.AddComponent<TriggerLog>();
        });
        w.Run(2);
        Assert.Equal(0, mud.GetComponent<TriggerLog>()!.Enters);
        vehicle.Transform.Position = Vector3.Zero;
        w.Run(2);
        // The other side is named after the object that holds the collider, not after the one with
        // the body, and it is reported once.
        Assert.Equal(new[] { "enter Body" }, mud.GetComponent<TriggerLog>()!.Events);
        Assert.Equal(new[] { "enter Mud" }, child.GetComponent<TriggerLog>()!.Events);
        // The vehicle has no collider of its own; it hears of the mud because its body owns the
        // child's collider.
        Assert.Equal(new[] { "enter Mud" }, vehicle.GetComponent<TriggerLog>()!.Events);
        Assert.Same(vehicle.GetComponent<Rigidbody>(), child.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void StaticTriggersDoNotReportStaticColliders()
    {
        GameObject area = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            area = PhysicsTestWorld.Box("Area", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            area.AddComponent<TriggerLog>();
            PhysicsTestWorld.Box("Wall", Vector3.Zero, Vector3.One);
            PhysicsTestWorld.Terrain("Ground", 9, 1, (_, _) => 0, new Vector3(-4, 0, -4));
        });
        w.Run(5);
        // Wall and ground both overlap the area from the start, but none of the three has a body,
        // and a pair of static colliders is not reported.
        Assert.Equal(0, area.GetComponent<TriggerLog>()!.Enters);
    }

    [Fact]
    public void MovingTriggerReportsTerrainAndDynamicBodiesFallingThrough()
    {
        GameObject sensor = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            PhysicsTestWorld.Terrain("Ground", 9, 1, (_, _) => 0, new Vector3(-4, 0, -4));
            sensor = PhysicsTestWorld.Box("Sensor", new Vector3(0, 3, 0), Vector3.One, mass: 1, trigger: true);
            sensor.AddComponent<TriggerLog>();
        });
        w.RunSeconds(2);
        // a trigger-only body has nothing to rest on: it falls through the ground, touching it on the way
        var log = sensor.GetComponent<TriggerLog>()!;
        // The ground consists of many triangles, yet it counts as one collider: one enter at the
        // first touch and one exit after the last.
        Assert.Equal(new[] { "enter Ground", "exit Ground" }, log.Events);
    }
}
