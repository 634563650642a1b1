namespace Whimsy.SoundRender;

/// <summary>Level 25, the treehouse club at night: the night's things, the bell's loose wire, the owl, the door and the club asleep.</summary>
internal sealed class Level25 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A hollow wooden tap, like the treehouse's planks.
        yield return new Score("levels/25/plank_tap.ogg", 240).Play(Score.Drums, 90, "77@0:0.25 76@0.3:0.4");
        // The club's doorbell: a short ding for a tap, a long ring for a hold.
        yield return new Score("levels/25/bell_short.ogg", 240).Instrument(0, 14).Play(0, 90, "E5@0:0.5");
        yield return new Score("levels/25/bell_long.ogg", 240).Instrument(0, 14).Play(0, 90, "E5@0:0.25 E5@0.25:0.25 E5@0.5:0.25 E5@0.75:1.5");
        // A press while the bell's wire hangs loose: a dull clack and nothing more.
        yield return new Score("levels/25/bell_dead.ogg", 240).Play(Score.Drums, 80, "37@0:0.25 37@0.2:0.3");
        // The wire's hook caught on its eye: a small metal click.
        yield return new Score("levels/25/wire_hook.ogg", 240).Play(Score.Drums, 90, "80@0:0.2 81@0.15:0.5");
        // The owl's hoot: an ocarina, twice.
        yield return new Score("levels/25/owl_hoot.ogg", 140).Instrument(0, 79).Play(0, 90, "E5@0:0.5 C5@0.6:1");
        // The club's door opening: a creak and a horn's welcome.
        yield return new Score("levels/25/club_welcome.ogg", 180).Instrument(0, 60)
            .Play(Score.Drums, 70, "74@0:1").Play(0, 96, "C4@0.8:0.4 G4@1.2:0.4 C5@1.6:1.8");
        // The club pretending to sleep: a bassoon snore, in and out.
        yield return new Score("levels/25/club_snore.ogg", 90).Instrument(0, 70).Play(0, 80, "C3@0:1 G2@1.1:1.2");
    }
}
