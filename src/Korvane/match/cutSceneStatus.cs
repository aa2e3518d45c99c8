using System.Collections;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// On a level's cut-scene object: 15 s of game time after the object is enabled (the wait stands still while the
/// world is frozen behind the start panel), the level start-up releases the match once more.
/// </summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class cutSceneStatus : Component
#pragma warning restore CS8981
{
    public const float CutSceneSeconds = 15f;

    public game_starter? game_Starter;

    readonly WaitForSeconds _wait = new(CutSceneSeconds);

    protected override void OnEnable() => StartCoroutine(EndAfterCutScene());

    // switched off before its time: the count starts again when it is next enabled
    protected override void OnDisable() => StopAllCoroutines();

    IEnumerator EndAfterCutScene()
    {
        yield return _wait;
        if (game_Starter != null) game_Starter.CutSceneEnd();
        else Log.Warn($"Cut scene '{Name}' has no level start-up to hand over to.");
    }
}
