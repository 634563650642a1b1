namespace Whimsy.Game.MiniGames;

/// <summary>A book: caught in the basket it counts; on the ground the game is lost.</summary>
public sealed class FallingBook : FallingPiece
{
    /// <inheritdoc />
    protected override void Landed(bool onGround, GameManager_22 game)
    {
        if (onGround) game.GameLose(false);
        else game.GetBook();
    }
}
