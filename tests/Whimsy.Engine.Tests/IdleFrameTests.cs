/*
 * Measures what a frame costs when nothing on screen is being changed by the player. One test
 * builds a screen, then steps the engine and records the result, expecting no allocation at all.
 * The screen mixes animation, routines, text, triggers and a resting pointer, so an allocation in
 * any of these paths makes the test fail.
 */
using System.Collections;
using System.Numerics;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Routines;
using Whimsy.Engine.UI;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests;

public sealed class IdleFrameTests : IDisposable
{
    private readonly EngineHarness _h = new();
    /// <summary>
    /// Kept across frames, so that recording can reuse what it holds; a new recorder per frame
    /// would itself allocate.
    /// </summary>
    private readonly FrameRecorder _recorder = new();

    public void Dispose() => _h.Dispose();

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _h.Step();
            _recorder.Record(_h.Engine);
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it is there to own the routine.
    /// </summary>
    private sealed class Idle : Whimsy.Engine.Scene.Component;

    private static IEnumerator EveryFrame()
    {
        while (true) yield return Wait.NextFrame;
    }

    // A screen with what every screen of the game is made of: panels, pictures, best-fitted texts
    // in three scripts, buttons under a pointer that rests on one, a looping pulse, a routine
    // that waits frame by frame and two trigger areas in contact.
    private void BuildScreen()
    {
        var engine = _h.Engine;
        var panel = engine.CreateObject("Panel");
        panel.Size = new Vector2(600, 900);
        panel.AddComponent<Image>().Color = new Color(250, 240, 220);
        panel.AddComponent<AlphaGroup>();
        panel.AddComponent<Mask>();
        var picture = engine.CreateObject("Picture", panel);
        picture.Size = new Vector2(200, 200);
        // The handle is obtained once, during building; no path is looked up by this code in the
        // measured frames.
        picture.AddComponent<SpriteRenderer>().Sprite = engine.Sprites.Get("art/ui/missing-on-purpose.svg");
        picture.AddComponent<Whimsy.Engine.Physics.BoxTrigger>();
        panel.AddComponent<Whimsy.Engine.Physics.CircleTrigger>();
        string[] labels = ["开始游戏，然后一直玩到天黑为止", "Start the game and play on until it is dark", "ゲームをはじめて、暗くなるまで遊ぶ"];
        for (var i = 0; i < labels.Length; i++)
        {
            var button = engine.CreateObject($"Button{i}", panel);
            button.Size = new Vector2(300, 80);
            // The buttons stand at -150, -250 and -350, so with a height of 80 they do not
            // overlap.
            button.LocalPosition = new Vector2(0, -150 - i * 100);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            var label = engine.CreateObject("Label", button);
            label.Size = button.Size;
            var text = label.AddComponent<Text>();
            text.Content = labels[i];
            text.BestFit = true;
            text.FontSize = 40;
        }
        // The first and last keys are equal, so the scale rises from 1 to 1.1 and returns without
        // a jump when the clip loops.
        var pulse = new AnimationClip
        {
            Loop = true,
            Tracks =
            [
                new ClipTrack { Path = "Button0/Label", Property = ClipProperty.ScaleX, Keys = [new(0f, 1f), new(0.5f, 1.1f), new(1f, 1f)] },
                new ClipTrack { Path = "Button0/Label", Property = ClipProperty.ScaleY, Keys = [new(0f, 1f), new(0.5f, 1.1f), new(1f, 1f)] },
            ],
        };
        var animator = panel.AddComponent<Animator>();
        animator.States = new Dictionary<string, AnimationClip> { ["Pulse"] = pulse };
        // Gives the animator a transition to consider in each frame; nothing in this test triggers
        // it.
        animator.Transitions = [new AnimatorTransition("Pulse", "Pulse", "never")];
        animator.DefaultState = "Pulse";
        panel.AddComponent<Idle>().StartRoutine(EveryFrame());
        // Placed once and then left alone, so the frames cover a pointer resting on a button
        // rather than one that moves.
        engine.Pointer.Move(panel.Find("Button1")!.Rect.Center);
    }

    [Fact]
    public void An_idle_screen_steps_and_records_its_frames_without_allocating()
    {
        BuildScreen();
        // The screen is built before measuring, because building allocates. The measured action is
        // one step plus one recording.
        Assert.Equal(0, ThreadAllocation.OverFrames(() => Frames(1)));
        // Guards against an empty pass: a screen that drew nothing, or a step that threw, could
        // also allocate nothing.
        Assert.Contains(_recorder.Shown.Texts, t => t.StartsWith("Start the game", StringComparison.Ordinal));
        Assert.Empty(_h.Exceptions);
    }
}
