namespace Whimsy.SoundRender;

/// <summary>A level's own cues; each score's file is relative to content/ (levels/NN/name.ogg).</summary>
internal interface ICueSet
{
    IEnumerable<Score> Cues();
}
