/*
 * Pins down the engine's frame cycle: the order of startup, first frame, updates, routines and GUI
 * passes, when a copied template comes alive, when a destroyed object goes, and how paths are
 * resolved. Small scripts record the calls they get or the values they see; a test loads them into
 * a scene, runs frames one at a time and compares the record. Each test calls Headless.Boot first,
 * because scene, input and time are static members of Engine.
 */
using System.Collections;
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

public class FrameCycleTests
{
    /// <summary>
    /// Writes its callbacks as id:step into a log that several recorders can share, so the entries
    /// show the order across scripts.
    /// </summary>
    private sealed class Recorder : SceneScript
    {
        public readonly List<string> log;
        public readonly string id;
        public Recorder(string id, List<string> log) { this.id = id; this.log = log; }
        public override void OnStartup() => log.Add(id + ":startup");
        public override void OnFirstFrame() => log.Add(id + ":first");
        public override void OnUpdate()
        {
            log.Add(id + ":update");
            // Limited to frame 1 so that a single routine starts and the second frame shows only
            // its continuation.
            if (id == "a" && Engine.Time.frameCount == 1) StartRoutine(Body());
        }
        public override void OnGui() => log.Add(id + ":gui:" + Engine.Gui.current.type);
        private IEnumerator Body()
        {
            log.Add("routine:1");
            yield return null;
            log.Add("routine:2");
        }
    }

    [Fact]
    public void Scene_start_runs_all_startups_then_all_first_frames_then_the_frame_order()
    {
        Headless.Boot();
        var log = new List<string>();
        Engine.LoadScene(s =>
        {
            s.CreateRoot("A").AddComponent(new Recorder("a", log));
            s.CreateRoot("B").AddComponent(new Recorder("b", log));
        });
        // LoadScene has run both phases by itself, before any RunFrame.
        Assert.Equal(new[] { "a:startup", "b:startup", "a:first", "b:first" }, log);
        log.Clear();
        Engine.RunFrame();
        // routine:1 stands between the two updates because StartRoutine runs the body at once up
        // to its first yield.
        Assert.Equal(new[] { "a:update", "routine:1", "b:update", "a:gui:Layout", "b:gui:Layout", "a:gui:Repaint", "b:gui:Repaint" }, log);
        log.Clear();
        Engine.RunFrame();
        // After yielding null the routine resumes in the next frame, once both scripts have
        // updated.
        Assert.Equal(new[] { "a:update", "b:update", "routine:2", "a:gui:Layout", "b:gui:Layout", "a:gui:Repaint", "b:gui:Repaint" }, log);
    }

    [Fact]
    public void Gui_runs_one_pass_per_input_event_between_layout_and_repaint()
    {
        var backend = Headless.Boot();
        var log = new List<string>();
        Engine.LoadScene(s => s.CreateRoot("A").AddComponent(new Recorder("a", log)));
        log.Clear();
        backend.Click(10, 10);
        Engine.RunFrame();
        Assert.Equal(new[] { "a:update", "routine:1", "a:gui:Layout", "a:gui:MouseDown", "a:gui:MouseUp", "a:gui:Repaint" }, log);
        // Both edges of the click remain readable after the frame, although press and release came
        // in the same one.
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        Assert.True(Engine.Input.GetMouseButtonUp(0));
    }

    private sealed class Spawner : SceneScript
    {
        public SceneObject? template;
        public SceneObject? copy;
        public override void OnUpdate()
        {
            // The null check on copy makes this happen once, however many frames run.
            if (copy == null && template != null)
            {
                copy = Engine.Scene.Instantiate(template);
                // Set after Instantiate returns, so OnStartup has already seen 0, while
                // OnFirstFrame, which waits for the next frame, sees 41.
                copy.GetComponent<Counter>()!.value = 41;
            }
        }
    }

    private sealed class Counter : SceneScript
    {
        public int value;
        /// <summary>
        /// -1 marks a callback that has not run, since 0 is a value OnStartup can really see.
        /// </summary>
        public int startupSeen = -1, firstSeen = -1, updates;
        public override void OnStartup() => startupSeen = value;
        public override void OnFirstFrame() => firstSeen = value;
        public override void OnUpdate() => updates++;
    }

    [Fact]
    public void A_template_copy_starts_as_it_is_made_and_sees_its_fields_in_its_first_frame()
    {
        Headless.Boot();
        // Built outside the scene, so it serves only as a source and its own counter must stay at
        // 0.
        var template = new SceneObject("tpl");
        template.AddComponent(new Counter());
        template.AddChild("child").AddComponent(new BoxCollider());
        Spawner spawner = null!;
        Engine.LoadScene(s => spawner = s.CreateRoot("S").AddComponent(new Spawner { template = template }));
        Engine.RunFrame();
        var c = spawner.copy!.GetComponent<Counter>()!;
        Assert.Equal(0, c.startupSeen);
        Assert.Equal(-1, c.firstSeen);
        Assert.Equal(0, c.updates);
        Engine.RunFrame();
        Assert.Equal(41, c.firstSeen);
        Assert.Equal(1, c.updates);
        // Children are copied too; a shared child would tie the copy to its template.
        Assert.NotSame(template.Find("child"), spawner.copy.Find("child"));
        Assert.Equal(0, template.GetComponent<Counter>()!.updates);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_harmless_twice()
    {
        Headless.Boot();
        SceneObject obj = null!;
        Counter counter = null!;
        Engine.LoadScene(s =>
        {
            obj = s.CreateRoot("Parent").AddChild("Doomed");
            counter = obj.AddComponent(new Counter());
        });
        Engine.RunFrame();
        Engine.Scene.Destroy(obj);
        Engine.Scene.Destroy(obj);
        // Destroy only marks the object, so it can still be found until a frame has ended.
        Assert.NotNull(Engine.Scene.Find("Parent/Doomed"));
        Engine.RunFrame();
        Assert.Null(Engine.Scene.Find("Parent/Doomed"));
        Assert.True(counter.IsDestroyed);
        // One update comes from the frame before Destroy, the other from the frame that ends with
        // the removal.
        Assert.Equal(2, counter.updates);
    }

    [Fact]
    public void Find_by_path_walks_names()
    {
        Headless.Boot();
        Engine.LoadScene(s => s.CreateRoot("Track").AddChild("Motor").AddChild("CameraPivot").AddChild("Main Camera"));
        Assert.Equal("Main Camera", Engine.Scene.Find("Track/Motor/CameraPivot/Main Camera")!.Name);
        // A missing name gives null, at the end of a path as well as at its root.
        Assert.Null(Engine.Scene.Find("Track/Motor/Nope"));
        Assert.Null(Engine.Scene.Find("Nope"));
    }
}
