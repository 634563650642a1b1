/*
 * Poses a tree of scene objects as a keyframe clip has them at a given moment. Apply resolves each
 * track's path from the root, then Set writes one property of the object found, taking blended
 * numbers from Sample and stepped values from Held. The clip stores no playback position, so the
 * caller keeps the time and does any looping. Sample and Held rely on keys being in time order and
 * on Apply having skipped tracks without keys.
 */
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Engine.Animation;

/// <summary>
/// A named, timed set of keyframe tracks. Numbers are interpolated linearly between keys; the
/// active flag and sprites hold each key's value until the next key.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>The clip's name.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Whether it starts over at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>The tracks.</summary>
    public List<ClipTrack> Tracks { get; set; } = new();

    /// <summary>Seconds from the first key to the last.</summary>
    public float Length
    {
        get
        {
            if (Tracks.Count == 0) return 0f;
            // The result is the latest last-key time, counted from 0 and not from the first key:
            // keys at 1 and 3 give 3.
            var length = float.NegativeInfinity;
            foreach (var track in Tracks)
                length = MathF.Max(length, track.Keys.Count == 0 ? 0f : track.Keys[^1].Time);
            return length;
        }
    }

    /// <summary>Sets the animated properties under <paramref name="root"/> to their values at <paramref name="time"/>.</summary>
    public void Apply(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var track in Tracks)
        {
            if (track.Keys.Count == 0) continue;
            var target = track.Path.Length == 0 ? root : root.Find(track.Path);
            // A path that finds no object drops only its own track; the others still apply.
            if (target is null) continue;
            Set(target, track, time);
        }
    }

    private static void Set(SceneObject obj, ClipTrack track, float time)
    {
        switch (track.Property)
        {
            // Only one axis is replaced, so separate X and Y tracks can drive the same object.
            case ClipProperty.PositionX: obj.LocalPosition = obj.LocalPosition with { X = Sample(track.Keys, time) }; break;
            case ClipProperty.PositionY: obj.LocalPosition = obj.LocalPosition with { Y = Sample(track.Keys, time) }; break;
            case ClipProperty.ScaleX: obj.LocalScale = obj.LocalScale with { X = Sample(track.Keys, time) }; break;
            case ClipProperty.ScaleY: obj.LocalScale = obj.LocalScale with { Y = Sample(track.Keys, time) }; break;
            case ClipProperty.Alpha: SetAlpha(obj, Sample(track.Keys, time)); break;
            case ClipProperty.Active: obj.SetActive(Held(track.Keys, time).Value > 0.5f); break;
            case ClipProperty.Sprite:
                // A key without a sprite path leaves the current sprite showing.
                if (Held(track.Keys, time).SpritePath is { } path)
                {
                    var sprite = obj.Engine.Sprites.Get(path);
                    if (obj.GetComponent<Image>() is { } image) image.Sprite = sprite;
                    else if (obj.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
                }
                break;
        }
    }

    private static void SetAlpha(SceneObject obj, float alpha)
    {
        if (obj.GetComponent<Image>() is { } image) image.Alpha = alpha;
        else if (obj.GetComponent<Text>() is { } text) text.Alpha = alpha;
        else if (obj.GetComponent<SpriteRenderer>() is { } sprite) sprite.Alpha = alpha;
        else if (obj.GetComponent<AlphaGroup>() is { } group) group.Alpha = alpha;
    }

    private static float Sample(List<Keyframe> keys, float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            // The segment ends at the first key at or after the time: with value 10 at 1 s and 20
            // at 3 s, time 1.5 gives 10 + 10 * 0.5 / 2 = 12.5.
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * (time - a.Time) / span;
        }
        return keys[^1].Value;
    }

    private static Keyframe Held(List<Keyframe> keys, float time)
    {
        // Starting from the first key covers times before it; where keys share a time, the last of
        // them wins.
        var held = keys[0];
        foreach (var k in keys)
        {
            if (k.Time > time) break;
            held = k;
        }
        return held;
    }
}
