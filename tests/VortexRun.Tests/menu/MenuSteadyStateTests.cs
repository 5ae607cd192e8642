/*
 * Checks that the menu's per-frame work allocates no managed memory. The menu, the player, three
 * routines and the explosion flash are set up once, then a local function steps the six by hand,
 * first to warm up and then between two readings of the thread's allocation counter.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

public class MenuSteadyStateTests
{
    [Fact]
    public void The_idle_controller_the_crash_ray_the_transitions_and_the_flash_allocate_nothing_per_frame()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        var player = Globals.player;
        var camera = Engine.Scene.Find(SetupGame.MainCameraPath)!;
        var block = camera.AddChild("Block");
        block.LocalPosition = new Vector3(0f, 0f, 5f);
        block.AddComponent(new BoxCollider(Vector3.Zero, Vector3.One));
        Globals.gameState = State.game;

        // Routines are made at their start (allowed); their steps are what runs every frame.
        var slide = menu.HideSettings(0.001f, 0f);
        // A fade lasts one divided by its time scale, here about 1000 s, so it is still under way
        // after 510 steps.
        var shade = menu.GradientMenuFade(1f, 0.001f, 0f);
        var flag = menu.MenuEnabled(true, 1000f);
        player.Explode();
        Engine.RunFrame();
        var flash = camera.Find("Explosion")!.GetComponent<ExplosionAnim>()!;
        flash.lifeTime = 1e6f;

        void Frame()
        {
            Engine.Time.time += 0.017;
            menu.OnUpdate();
            player.OnUpdate();
            slide.MoveNext();
            shade.MoveNext();
            flag.MoveNext();
            flash.OnUpdate();
        }

        // One-time costs such as JIT compilation fall in these passes, outside the measured 500.
        for (int i = 0; i < 10; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(State.game, Globals.gameState); // the block stayed out of reach
    }
}
