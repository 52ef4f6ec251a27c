using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>What the player reaches and takes on the way to a level's end: stars, puzzle pieces and the exit house.</summary>
public partial class Player
{
    partial void TakeStar(GameObject star)
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.eatStar, 1);
        star.SetActive(false);
        Singleton<GameManager>.singleton?.StarUp(star.Transform.Position2D);
    }

    /// <summary>The house was reached in this level load: each of the player's colliders that enters it would finish the level again.</summary>
    private bool houseReached;

    partial void ReachHouse(GameObject house)
    {
        if (houseReached) return;
        houseReached = true;
        Singleton<SoundMng>.singleton?.PlayLoopTime(AudioType.finish);
        Singleton<UI_Manager>.singleton?.SetLevelComplete();
    }

    partial void TakePuzzlePiece(GameObject piece)
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.eatStar, 1);
        var b = piece.GetComponentInParent<PuzzlePiece>();
        if (b is not null)
        {
            Singleton<PuzzInMapCtl>.singleton?.SaveIDPuzzle(b.id);
            Singleton<UserDataManager>.singleton?.AddPuzzleByID(b.idPz, 1);
        }
        piece.SetActive(false);
    }
}
