namespace Whimsy.SoundRender;

/// <summary>Level 16, the kitten up the garden tree: its mew, the dog's woof, the tin, the door and the climb.</summary>
internal sealed class Level16 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A soft marimba knock: the garden's things answering a tap.
        yield return new Score("levels/16/garden_tap.ogg", 240).Instrument(0, 12).Play(0, 90, "G5@0:0.3 D5@0.3:0.6");
        // A thin oboe falling a third: the kitten's mew.
        yield return new Score("levels/16/kitten_mew.ogg", 200).Instrument(0, 68).Play(0, 88, "B5@0:0.25 G5@0.25:0.7");
        // Two low tuba barks with a thump.
        yield return new Score("levels/16/dog_woof.ogg", 180).Instrument(0, 58)
            .Play(0, 120, "D3@0:0.35 D3@0.6:0.5").Play(Score.Drums, 90, "35@0:0.3 35@0.6:0.3");
        // The tin's ring pulled: a bright agogo and a triangle tick.
        yield return new Score("levels/16/tin_pull.ogg", 220).Instrument(0, 113)
            .Play(0, 100, "E6@0:0.3 B5@0.3:0.5").Play(Score.Drums, 70, "80@0.3:0.3");
        // Two knocks on the door and a creak.
        yield return new Score("levels/16/door_knock.ogg", 200).Play(Score.Drums, 110, "76@0:0.25 76@0.4:0.25 74@0.9:1");
        // The kitten coming down: plucked strings stepping down, a harp landing.
        yield return new Score("levels/16/kitten_climb.ogg", 200).Instrument(0, 45).Instrument(1, 46)
            .Play(0, 96, "G5@0:0.5 E5@0.5:0.5 C5@1:0.5 A4@1.5:0.5 G4@2:0.5").Play(1, 90, "C4+E4+G4+C5@2.5:2");
        // A scramble up the trunk: a xylophone run going up.
        yield return new Score("levels/16/kitten_flee.ogg", 300).Instrument(0, 13)
            .Play(0, 100, "C5@0:0.25 E5@0.25:0.25 G5@0.5:0.25 C6@0.75:0.25 E6@1:0.25 G6@1.25:0.25 C7@1.5:0.8");
    }
}
