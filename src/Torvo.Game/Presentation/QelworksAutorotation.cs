using System.Collections;
using Torvo.Engine;

namespace Torvo.Game.Presentation;

/// <summary>
/// Holds the screen in the two landscape orientations shortly after start, then lets it rotate between them. A
/// desktop window has nothing to rotate: the engine's screen flags take the values and a log line says what was set.
/// </summary>
public sealed class QelworksAutorotation : MonoBehaviour
{
    public bool knownOrient;

    public override void Start() => StartCoroutine(Steps());

    IEnumerator Steps()
    {
        yield return new WaitForSeconds(0.1f);
        OrientationStep();
        yield return new WaitForSeconds(0.1f);
        LastStep();
    }

    void OrientationStep()
    {
        if (knownOrient || Screen.orientation is ScreenOrientation.Unknown or ScreenOrientation.AutoRotation) return;
        Screen.autorotateToLandscapeLeft = true;
        Screen.autorotateToLandscapeRight = true;
        Screen.autorotateToPortrait = false;
        Screen.autorotateToPortraitUpsideDown = false;
        knownOrient = true;
        Log.Info("orientation: rotation allowed to landscape left and right only");
    }

    void LastStep()
    {
        Screen.orientation = ScreenOrientation.AutoRotation;
        Log.Info("orientation: automatic rotation");
    }
}
