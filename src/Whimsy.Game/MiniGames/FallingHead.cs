namespace Whimsy.Game.MiniGames;

/// <summary>A head: it must be dodged; caught, it explodes and the game is lost.</summary>
public sealed class FallingHead : FallingPiece
{
    /// <inheritdoc />
    protected override void Landed(bool onGround, GameManager_22 game)
    {
        if (!onGround) game.GameLose(true);
    }
}
