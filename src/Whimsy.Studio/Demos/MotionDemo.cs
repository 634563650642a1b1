/*
 * Builds a tree of templates whose components run by themselves once the scene is up: Template
 * assembles the tree, Scene wraps it as a scene definition, and PulseClip supplies the keyframed
 * clip. The slider, fader and bouncer are driven by TweenAnimation components set to play
 * automatically. The slider also carries the "Player" tag and a BoxTrigger, so its passage over
 * the gate is what switches GateLight. Positions are offsets from the parent's centre, with y
 * growing upwards.
 */
using System.Numerics;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Audio;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Physics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Scenes;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Demos;

/// <summary>Moving, fading and bouncing things, a clip, a trigger gate and looping music: the engine's motion on one screen.</summary>
public static class MotionDemo
{
    /// <summary>The demo as a scene.</summary>
    public static SceneDefinition Scene(SpriteLibrary sprites, AudioLibrary sounds) => SceneDefinition.FromTemplates("motion", Template(sprites, sounds));

    /// <summary>The demo's object tree.</summary>
    public static ObjectTemplate Template(SpriteLibrary sprites, AudioLibrary sounds)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(sounds);
        // Each sprite is looked up once and shared: the star by the slider, the bouncer and the
        // pulse, the balloon by the fader and the pulse.
        var star = sprites.Get("demo/star.svg");
        var balloon = sprites.Get("demo/balloon.png");
        var ink = Color.FromHex("#3B3A6B");
        var root = new TemplateNode("Motion") { Size = new Vector2(CanvasCamera.DesignWidth, CanvasCamera.DesignHeight) }
            .With<Image>(i => i.Color = Color.FromHex("#FDF6EC"))
            .With<AudioSource>(a =>
            {
                a.Clip = sounds.Get("sounds/music_home.ogg");
                a.Stream = true;
                a.Loop = true;
                a.Volume = 0.6f;
                a.PlayOnAwake = true;
            })
            .Add(
                new TemplateNode("Title") { Position = new Vector2(0, 560), Size = new Vector2(680, 90) }
                    .With<Text>(t =>
                    {
                        t.Content = "动起来 · Motion · うごく";
                        t.FontSize = 48;
                        t.Color = ink;
                    }),
                new TemplateNode("Track") { Position = new Vector2(0, 330), Size = new Vector2(640, 12) }
                    .With<Image>(i => i.Color = Color.FromHex("#E4D8C4")),
                new TemplateNode("Gate") { Position = new Vector2(0, 330), Size = new Vector2(60, 160) }
                    .With<Image>(i => i.Color = Color.FromHex("#A8DADC"))
                    .With<BoxTrigger>()
                    .With<GateLight>(),
                new TemplateNode("Slider") { Position = new Vector2(-260, 330), Size = new Vector2(110, 110), Tag = "Player" }
                    .With<Image>(i => i.Sprite = star)
                    .With<BoxTrigger>()
                    .With<TweenAnimation>(t =>
                    {
                        // The slider travels from x -260 to 260. With half widths of 55 and 30 it
                        // overlaps the gate while x is between -85 and 85, so both ends must stay
                        // outside that range for the light to go out on either side.
                        t.Property = TweenProperty.LocalX;
                        t.EndValue = new Vector2(260, 0);
                        t.Ease = Ease.InOutSine;
                        t.Loops = -1;
                        // Yoyo plays every other loop backwards, so the slider glides back through
                        // the gate instead of jumping to its start.
                        t.LoopType = LoopType.Yoyo;
                        t.duration = 2.4f;
                        t.AutoPlay = true;
                    }),
                new TemplateNode("Fader") { Position = new Vector2(-200, 20), Size = new Vector2(200, 200) }
                    .With<Image>(i => i.Sprite = balloon)
                    .With<TweenAnimation>(t =>
                    {
                        t.Property = TweenProperty.Alpha;
                        // A property with one value takes its target from X, and Y is left at 0.
                        // The target of 0.1 keeps the balloon faintly visible at its dimmest.
                        t.EndValue = new Vector2(0.1f, 0);
                        t.Ease = Ease.InOutQuad;
                        t.Loops = -1;
                        t.LoopType = LoopType.Yoyo;
                        t.duration = 1.5f;
                        t.AutoPlay = true;
                    }),
                new TemplateNode("Bouncer") { Position = new Vector2(200, 160), Size = new Vector2(120, 120) }
                    .With<Image>(i => i.Sprite = star)
                    .With<TweenAnimation>(t =>
                    {
                        t.Property = TweenProperty.LocalY;
                        // The target y goes in X here too. Falling from 160 to -120, the star, 120
                        // high, ends with its lower edge at -180, just above the floor's top edge
                        // at -185; move the floor if this value changes.
                        t.EndValue = new Vector2(-120, 0);
                        t.Ease = Ease.OutBounce;
                        // LoopType is not set, unlike on the slider and the fader, so the repeat
                        // follows the component's default.
                        t.Loops = -1;
                        t.duration = 1.6f;
                        t.delay = 0.3f;
                        t.AutoPlay = true;
                    }),
                new TemplateNode("Floor") { Position = new Vector2(200, -190), Size = new Vector2(220, 10) }
                    .With<Image>(i => i.Color = Color.FromHex("#E4D8C4")),
                new TemplateNode("Pulse") { Position = new Vector2(0, -400), Size = new Vector2(160, 160) }
                    .With<Image>(i => i.Sprite = star)
                    .With<ClipAnimation>(c => c.Clips = [PulseClip(star, balloon)]),
                new TemplateNode("Caption") { Position = new Vector2(0, -560), Size = new Vector2(680, 60) }
                    .With<Text>(t =>
                    {
                        t.Content = "补间 · 片段动画 · 触发区 · 循环音乐";
                        t.FontSize = 30;
                        t.Color = ink;
                    }));
        return new ObjectTemplate(root, "motion demo");
    }

    /// <summary>
    /// The three tracks all end at 2 seconds, which keeps them in step when the clip loops. The
    /// scale goes from 1 to 1.3 at 0.5, is back at 1 by 1 second and rests there until 2, so the
    /// loop restarts with no jump in size. The star becomes the balloon at 1 second, just as the
    /// swelling ends. Sprite keys name the picture by its path and leave the number at 0.
    /// </summary>
    private static AnimationClip PulseClip(Sprite star, Sprite balloon) => new()
    {
        Name = "pulse",
        Loop = true,
        Tracks =
        [
            new ClipTrack { Property = ClipProperty.ScaleX, Keys = [new(0, 1f), new(0.5f, 1.3f), new(1f, 1f), new(2f, 1f)] },
            new ClipTrack { Property = ClipProperty.ScaleY, Keys = [new(0, 1f), new(0.5f, 1.3f), new(1f, 1f), new(2f, 1f)] },
            new ClipTrack { Property = ClipProperty.Sprite, Keys = [new(0, 0, star.Path), new(1f, 0, balloon.Path), new(2f, 0, balloon.Path)] },
        ],
    };
}
