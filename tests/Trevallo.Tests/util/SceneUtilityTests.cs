/*
 * Tests the helpers that outlive scene changes or act on scene objects: global routines, the
 * lifecycle relay, the keep-one behaviours, the activator and two animations. The constructor
 * registers two scenes and loads "First", so each test begins with an active scene. Several tests
 * check for SceneLoader.PersistentScene, because an object there stays when its former scene is
 * unloaded. Some effects show as soon as a behaviour is added or activated, while others need a
 * host step before they can be asserted.
 */
using System.Collections;

namespace Trevallo.Tests.Util;

[Collection("Host")]
public sealed class SceneUtilityTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SceneUtilityTests()
    {
        SceneLoader.RegisterBuilder("First", 0, scene => scene.CreateRoot("first content"));
        SceneLoader.RegisterBuilder("Second", 1, scene => scene.CreateRoot("second content"));
        SceneLoader.LoadScene("First");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_global_routine_goes_on_after_the_scene_that_started_it_is_unloaded_and_can_be_stopped()
    {
        var steps = 0;
        var routine = RoutineRunner.StartGlobalRoutine(Forever());
        // The test places no runner itself. The holder's place in the persistent scene is what
        // carries the routine through the load below.
        var holder = RoutineRunner.instance!.SceneObject;
        Assert.Equal(RoutineRunner.HolderName, holder.Name);
        Assert.Same(SceneLoader.PersistentScene, holder.Scene);

        var load = SceneLoader.LoadSceneAsync("Second");
        host.RunUntil(() => load.IsDone);
        // The number of frames the load takes is not fixed, so the count is read after it; three
        // more frames must then add exactly three.
        var before = steps;
        host.StepFrames(3);
        Assert.Equal(before + 3, steps);

        RoutineRunner.StopGlobalRoutine(routine);
        host.StepFrames(2);
        Assert.Equal(before + 3, steps);
        // Starting again finds the same holder, so stopping a routine ends that routine and leaves
        // the runner in place.
        RoutineRunner.StartGlobalRoutine(Forever());
        Assert.Same(holder, RoutineRunner.instance!.SceneObject);

        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_runner_placed_in_a_scene_becomes_the_instance_only_when_there_is_none()
    {
        // Adding the behaviour claims the free instance and moves the object to the persistent
        // scene at once, with no step. The second runner finds the instance taken, so it neither
        // replaces it nor moves.
        var placed = new SceneObject("placed runner").AddBehaviour<RoutineRunner>();
        Assert.Same(placed, RoutineRunner.instance);
        Assert.Same(SceneLoader.PersistentScene, placed.SceneObject.Scene);
        var second = new SceneObject("second runner").AddBehaviour<RoutineRunner>();
        Assert.Same(placed, RoutineRunner.instance);
        Assert.NotSame(SceneLoader.PersistentScene, second.SceneObject.Scene);
    }

    [Fact]
    public void The_lifecycle_relay_is_made_on_first_use_and_passes_focus_pause_and_quit_on()
    {
        var calls = new List<string>();
        LifecycleEvents.AddOnApplicationFocusListener(f => calls.Add($"focus {f}"));
        LifecycleEvents.AddOnApplicationPauseListener(p => calls.Add($"pause {p}"));
        LifecycleEvents.AddOnApplicationQuitListener(() => calls.Add("quit"));
        // Adding the listeners has already made the relay, and the Single check below shows that
        // three registrations share one object.
        var relay = LifecycleEvents.instance!;
        Assert.Equal(LifecycleEvents.ObjectName, relay.SceneObject.Name);
        Assert.Single(SceneLoader.PersistentScene.RootObjects, o => o.Name == LifecycleEvents.ObjectName);

        // The scene changes before the notifications are sent, so the recorded calls also prove
        // that relay and listeners survive the change.
        SceneLoader.LoadScene("Second");
        Application.NotifyFocus(false);
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        Application.NotifyFocus(true);
        Application.NotifyQuit();
        Assert.Equal(["focus False", "pause True", "pause False", "focus True", "quit"], calls);
    }

    [Fact]
    public void A_singleton_kept_from_an_earlier_scene_stays_and_a_later_copy_destroys_itself()
    {
        var kept = new SceneObject("Music");
        kept.AddBehaviour<SingletonObject>();
        host.Step();
        Assert.Same(SceneLoader.PersistentScene, kept.Scene);

        SceneLoader.RegisterBuilder("WithMusic", 2, scene => scene.CreateRoot("Music").AddBehaviour<SingletonObject>());
        var load = SceneLoader.LoadSceneAsync("WithMusic");
        host.RunUntil(() => load.IsDone);
        // The reference is taken before the step that destroys the copy, so that IsDestroyed can
        // be read afterwards.
        var copy = SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "Music");
        host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void Two_singletons_of_one_name_starting_in_the_same_frame_leave_exactly_one()
    {
        var a = new SceneObject("Same");
        a.AddBehaviour<SingletonObject>();
        var b = new SceneObject("Same");
        b.AddBehaviour<SingletonObject>();
        host.Step();
        // Which of the two survives is left open. The rule is that they neither both stay nor
        // destroy each other, although each has a namesake when it starts.
        Assert.Equal(1, new[] { a, b }.Count(o => !o.IsDestroyed));
    }

    /// <summary>
    /// The two objects have different names and the later one still goes, so a shared name is not
    /// needed here, unlike in the SingletonObject tests.
    /// </summary>
    [Fact]
    public void DontDestroyObject_keeps_the_first_and_later_ones_destroy_themselves()
    {
        var first = new SceneObject("Keeper");
        first.AddBehaviour<DontDestroyObject>();
        var second = new SceneObject("Keeper 2");
        second.AddBehaviour<DontDestroyObject>();
        host.Step();
        Assert.Same(first.GetBehaviour<DontDestroyObject>(), DontDestroyObject.instance);
        Assert.Same(SceneLoader.PersistentScene, first.Scene);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void ObjectActivator_activates_its_list_in_order_when_created()
    {
        var order = new List<string>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.SetActive(false);
        b.SetActive(false);
        a.AddBehaviour(new ActivationWitness(order));
        b.AddBehaviour(new ActivationWitness(order));
        var holder = new SceneObject("activator");
        // The holder is switched off before the activator is added, so the list can be filled
        // first; otherwise activation would come while it is still empty. b is listed before a to
        // show that list order counts, not order of creation.
        holder.SetActive(false);
        var activator = holder.AddBehaviour<ObjectActivator>();
        activator.ToActivate.Add(b);
        activator.ToActivate.Add(a);
        Assert.Empty(order);
        holder.SetActive(true);
        Assert.Equal(["b", "a"], order);
    }

    [Fact]
    public void RotationAnimation_turns_from_360_down_to_0_each_period_and_stops_when_inactive()
    {
        host.FrameDelta = 0.25;
        var spinner = new SceneObject("spinner");
        var rotation = new RotationAnimation { timeFor360 = 1f };
        spinner.AddBehaviour(rotation);
        var angles = new List<float> { spinner.Transform.Rotation };
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            angles.Add(spinner.Transform.Rotation);
        }
        // With a 1 s period each 0.25 s frame turns 90 degrees down. The fourth step lands on 360
        // and not 0, because the next period starts in that same frame.
        Assert.Equal([360f, 270f, 180f, 90f, 360f, 270f], angles);

        // Switching off ends the routine and leaves the angle at 270. Switching on begins a new
        // turn at 360 without a step, rather than resuming.
        spinner.SetActive(false);
        host.StepFrames(3);
        Assert.Equal(270f, spinner.Transform.Rotation);
        Assert.Equal(0, Routines.RunningCount);
        spinner.SetActive(true);
        Assert.Equal(360f, spinner.Transform.Rotation);
    }

    [Fact]
    public void SparkleAnim_starts_at_a_random_point_of_its_cycle_each_activation()
    {
        var phases = new HashSet<float>();
        var sparkle = new SceneObject("sparkle");
        var anim = sparkle.AddBehaviour<SparkleAnim>();
        for (var i = 0; i < 20; i++)
        {
            Assert.InRange(anim.Phase, 0f, 1f);
            Assert.InRange(sparkle.Transform.LocalScale.X, 0f, 1f);
            phases.Add(anim.Phase);
            sparkle.SetActive(false);
            sparkle.SetActive(true);
        }
        // Asking for more than 10 different phases in 20 activations proves a fresh draw each time
        // and leaves room for chance repeats.
        Assert.True(phases.Count > 10);
        var before = anim.Phase;
        host.Step();
        Assert.NotEqual(before, anim.Phase);
    }

    /// <summary>
    /// Adds its object's name to the shared list when enabled, which records the order of
    /// activation. It is attached to inactive objects, so the list stays empty until the activator
    /// acts.
    /// </summary>
    private sealed class ActivationWitness(List<string> order) : Behaviour
    {
        protected override void OnEnable() => order.Add(SceneObject.Name);
    }
}
