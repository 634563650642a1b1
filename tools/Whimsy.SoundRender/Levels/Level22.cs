namespace Whimsy.SoundRender;

/// <summary>The falling-books level: the open door, the teachers' whistle, the run out and being caught.</summary>
internal sealed class Level22 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A door creaking on its hinge: a bowed cello sliding up a step.
        yield return new Score("levels/22/22_door.ogg", 160).Instrument(0, 42).Play(0, 90, "D3@0:0.4 E3@0.4:0.6");
        // A referee's whistle, twice, as the teachers line up.
        yield return new Score("levels/22/22_whistle.ogg", 200).Instrument(0, 78).Play(0, 110, "C7@0:0.5 C7@0.7:1");
        // Running feet on a wood block, then a bright xylophone run out of the door.
        yield return new Score("levels/22/22_escape.ogg", 240).Instrument(0, 13)
            .Play(Score.Drums, 90, "76@0:0.25 77@0.5:0.25 76@1:0.25 77@1.5:0.25")
            .Play(0, 100, "C5@2:0.25 E5@2.25:0.25 G5@2.5:0.25 C6@2.75:1.5");
        // Caught: a low tuba blat and a crash.
        yield return new Score("levels/22/22_caught.ogg", 140).Instrument(0, 58).Play(0, 110, "C2@0:1.2")
            .Play(Score.Drums, 90, "49@0:1");
    }
}
