namespace Whimsy.SoundRender.Levels;

/// <summary>Level 7's own cues, the treehouse: a tap on anything, the ending that is won, the endings that are lost.</summary>
internal sealed class Level07 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A woodblock knock on the planks.
        yield return new Score("levels/07/treehouse_tap.ogg", 200).Play(Score.Drums, 100, "72@0:0.3");
        // A xylophone run as the door swings open.
        yield return new Score("levels/07/treehouse_payoff.ogg", 200).Instrument(0, 13).Play(0, 100, "C5@0:0.4 E5@0.4:0.4 G5@0.8:0.4 C6@1.2:1.5");
        // Two low marimba notes that do not open.
        yield return new Score("levels/07/treehouse_oops.ogg", 150).Instrument(0, 12).Play(0, 100, "D4@0:0.5 C#4@0.6:1");
    }
}
