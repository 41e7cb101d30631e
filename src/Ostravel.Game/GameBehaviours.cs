/*
 * Gathers the game's behaviour types from several namespaces into one hand-written, read-only list
 * that is built once, when the class is first initialised, and holds no other state or logic.
 */
using Ostravel.Game.Firing;
using Ostravel.Game.HandTorch;
using Ostravel.Game.Scripts;
using Ostravel.Game.Toolkit.Enemies;
using Ostravel.Game.Toolkit.Leaderboard;
using Ostravel.Game.Toolkit.MoreScripts;
using Ostravel.Game.Toolkit.Socials;

namespace Ostravel.Game;

/// <summary>The game's behaviour types, for content loading to find by name.</summary>
public static class GameBehaviours
{
    /// <summary>
    /// Nothing here scans the assembly, so a new behaviour type is in the list only once its typeof
    /// line is added. Each entry is checked by the compiler: renaming RotateObject without updating
    /// its line breaks the build, while a rename that updates both also changes the name a lookup
    /// by type name would see. HideInPC and HideOnPC are distinct types, so each needs its own
    /// entry.
    /// </summary>
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(GameManager),
        typeof(SceneInit),
        typeof(SaveCheckpoint),
        typeof(ChangeActionByTimer),
        typeof(TriggerDetector),
        typeof(DestroyAndSpawn),
        typeof(EnableOneOfThem),
        typeof(HideExcept),
        typeof(ToggleGoVis),
        typeof(DestroyIt),
        typeof(SimplePlayerMovement),
        typeof(SmoothFollow),
        typeof(RotateObject),
        typeof(ToggleLight),
        typeof(FiringSystem),
        typeof(BulletSpawner),
        typeof(BulletMover),
        typeof(YalvoEnemyMover),
        typeof(WalkPatrol),
        typeof(MoveForward),
        typeof(RotatingWheel),
        typeof(FaceToMe),
        typeof(ActivateChildsAfterSeconds),
        typeof(ShowAfterSeconds),
        typeof(DestroyAfterSeconds),
        typeof(OpenSceneByTimer),
        typeof(SceneThingy),
        typeof(ChainedTrigger),
        typeof(Rotator),
        typeof(HideInMobile),
        typeof(HideInPC),
        typeof(HideOnPC),
        typeof(MoveAwayOnPC),
        typeof(CamLookAt),
        typeof(YalvoSocials),
    ];
}
