namespace Whimsy.SoundRender;

/// <summary>Level 27, Grandpa's cabin: the desk's things, the sea in the porthole, the stove, the lock and the chest.</summary>
internal sealed class Level27 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A warm guitar pluck for the cabin's things.
        yield return new Score("levels/27/cabin_tap.ogg", 240).Instrument(0, 24).Play(0, 84, "E4@0:0.3 B4@0.3:0.6");
        // A wrong code: the same low buzz, twice, as every keypad gives.
        yield return new Score("levels/27/27_buzz.ogg", 220).Instrument(0, 80).Play(0, 105, "C3@0:0.4 C3@0.6:0.7");
        // The lemon squeezed: a squelchy cuica.
        yield return new Score("levels/27/lemon_squeeze.ogg", 240).Play(Score.Drums, 90, "78@0:0.3 79@0.35:0.4");
        // The brush swept: a cabasa swish.
        yield return new Score("levels/27/brush_swish.ogg", 240).Play(Score.Drums, 90, "69@0:0.3 69@0.25:0.5");
        // The drawer stuck fast: a wooden rattle.
        yield return new Score("levels/27/drawer_rattle.ogg", 300).Play(Score.Drums, 90, "76@0:0.25 77@0.25:0.25 76@0.5:0.25");
        // The sea behind the porthole.
        yield return new Score("levels/27/porthole_sea.ogg", 60).Instrument(0, 122).Play(0, 90, "C4@0:1.5");
        // The letter catching fire: a reverse cymbal's whoosh.
        yield return new Score("levels/27/letter_whoosh.ogg", 120).Instrument(0, 119).Play(0, 100, "C4@0:1.5");
        // The lock's tumblers giving: claves, then the chest's lid to a music box.
        yield return new Score("levels/27/chest_unlock.ogg", 220).Instrument(0, 10)
            .Play(Score.Drums, 100, "75@0:0.25 75@0.25:0.25 76@0.5:0.4").Play(0, 90, "G5@1:0.3 C6@1.3:0.3 E6@1.6:0.3 G6@1.9:1.6");
    }
}
