namespace Whimsy.SoundRender;

/// <summary>Level 21, the eaten birthday cake: the suspects' voices, the party's things, the popped balloon and the mouse found out.</summary>
internal sealed class Level21 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A party-bright xylophone tap.
        yield return new Score("levels/21/party_tap.ogg", 240).Instrument(0, 13).Play(0, 84, "C6@0:0.3 G5@0.3:0.6");
        // The cat's mew.
        yield return new Score("levels/21/accused_cat.ogg", 200).Instrument(0, 68).Play(0, 88, "C6@0:0.25 A5@0.25:0.7");
        // The dog's woof.
        yield return new Score("levels/21/accused_dog.ogg", 180).Instrument(0, 58).Play(0, 120, "E3@0:0.4").Play(Score.Drums, 90, "35@0:0.3");
        // The boy's giggle: a clarinet bouncing.
        yield return new Score("levels/21/accused_boy.ogg", 320).Instrument(0, 71).Play(0, 90, "G5@0:0.3 E5@0.4:0.3 G5@0.8:0.3 E5@1.2:0.5");
        // A balloon squeaking: a whistle slid up.
        yield return new Score("levels/21/balloon_squeak.ogg", 300).Instrument(0, 78).Play(0, 80, "C6@0:0.25 E6@0.25:0.25 G6@0.5:0.5");
        // The fallen balloon popped: a sharp clap and snare, and a whistle falling away.
        yield return new Score("levels/21/balloon_pop.ogg", 240).Instrument(0, 78)
            .Play(Score.Drums, 127, "39@0:0.2 38@0:0.2").Play(0, 70, "G6@0.25:0.2 D6@0.45:0.2 G5@0.65:0.4");
        // Caught! the mouse's squeak over a pizzicato "ta-da".
        yield return new Score("levels/21/mouse_caught.ogg", 220).Instrument(0, 72).Instrument(1, 45)
            .Play(0, 90, "E7@0:0.2 C7@0.25:0.3").Play(1, 100, "C5@0.75:0.4 G4@1.25:0.4 C5@1.75:1.5");
        // A guilty "uh-oh": a bassoon stepping down.
        yield return new Score("levels/21/guilty_uhoh.ogg", 160).Instrument(0, 70).Play(0, 96, "A3@0:0.6 F3@0.7:1.2");
    }
}
