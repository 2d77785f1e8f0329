using System.Collections;
using Atrium.Engine.Core;

namespace Atrium.Building;

/// <summary>
/// Fades a scene's cover out once the scene has drawn its first frames, so that arriving in it
/// shows no half-made picture: the first frames upload and combine what the loader built.
/// </summary>
public sealed class RevealOnArrival : Component
{
    public ScreenFade? screenFade;
    public int framesCovered = 2;

    protected override void OnFirstRun()
    {
        if (screenFade != null) StartTask(Reveal(screenFade));
    }

    private IEnumerator Reveal(ScreenFade fade)
    {
        for (int i = 0; i < framesCovered; i++) yield return null;
        // Only when nothing else has asked for the cover meanwhile.
        if (fade.ScreenFadeState == ScreenFade.ScreenFadeStateEnum.CLEAR) fade.FadeScreen(false, false);
    }
}
