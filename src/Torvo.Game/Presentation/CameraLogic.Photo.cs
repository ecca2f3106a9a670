using System.Collections;
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Screens;

namespace Torvo.Game.Presentation;

// Photographs: a camera rendered into an off-screen target and written as a PNG into the data folder.
public partial class CameraLogic
{
    /// <summary>Requests closer together than this are dropped.</summary>
    public const float FotoInterval = 2f;

    /// <summary>
    /// A photograph is drawn in this many bands, one a frame: the whole picture at once costs its frame as much again
    /// as the garage's own drawing on a CPU rasteriser. The bands all show the moment of the first.
    /// </summary>
    public const int FotoBands = 4;

    /// <summary>
    /// Raised with the car id one frame after a photograph from the garage camera has been written; the garage
    /// screen's photo popup shows that car's card.
    /// </summary>
    public event Action<int>? fotoTaken;

    /// <summary>Whether car photographs are taken at all; the balance simulator draws nothing and turns them off.</summary>
    public static bool photosEnabled { get; set; } = true;

    /// <summary>
    /// Asks for a photograph written to <paramref name="fName"/> in the data folder, from the garage camera's current
    /// view (<paramref name="actualCameraPosition"/>) or from <see cref="renderTextCamera"/>. Dropped while the garage
    /// is not on show or within two seconds of the last accepted request; while one is being taken, the running one
    /// takes over the newest name.
    /// </summary>
    public void ScreenCarToFile(string fName, bool actualCameraPosition, int carid)
    {
        if (!photosEnabled) return;
        if (!(fotoDelay > FotoInterval) || !IsGarageVisible())
        {
            // The interval keeps the photo button from firing twice; the car's list picture (taken when it comes in
            // and after each paint) must not be lost to it, so it waits for the interval instead.
            if (!actualCameraPosition && IsGarageVisible() && !string.IsNullOrEmpty(fName)) _waitingListPicture = fName;
            return;
        }
        if (!actualCameraPosition) _waitingListPicture = null;
        fotoDelay = 0f;
        fileName = fName ?? "";
        carId = carid;
        actualCamPos = actualCameraPosition;
        if (rendererRunning || !Bind() || !gameObject.activeInHierarchy) return;
        rendererRunning = true;
        StartCoroutine(RenderToFile());
    }

    string? _waitingListPicture;
    // The camera drawing the photo's bands, until the last one.
    Camera? _capturing;
    (Vector3 position, Quaternion rotation)? _listPose;
    bool _framing;

    void RestoreListPose()
    {
        _framing = false;
        if (_listPose is { } pose && renderTextCamera) renderTextCamera!.transform.SetPositionAndRotation(pose.position, pose.rotation);
    }

    // Takes a list picture that came within the interval once it has passed, while its car is still in the garage.
    // The player asked for nothing, so the photo button is not held back by it.
    void TakeWaitingListPicture()
    {
        if (_waitingListPicture is not { } file || !(fotoDelay > FotoInterval)) return;
        _waitingListPicture = null;
        if (!TryGetCar(out _) || !IsGarageVisible()) return;
        float since = fotoDelay;
        ScreenCarToFile(file, false, 0);
        fotoDelay = since;
    }

    static bool IsGarageVisible()
    {
        var ui = UIManager.Instance;
        return ui && ui!.Workshop && ui.Workshop!.activeSelf;
    }

    IEnumerator RenderToFile()
    {
        bool fromGarageCamera = actualCamPos;
        // The trophy is not the garage view as it happens to be: the photo camera frames the whole car for it, and
        // goes back to its list-picture place afterwards.
        var photo = renderTextCamera;
        _listPose = photo ? (photo!.transform.position, photo.transform.rotation) : null;
        bool framed = fromGarageCamera && photo && FrameCarForPhoto(photo!);
        _framing = framed;
        bool usePhoto = photo && (!fromGarageCamera || framed);
        if (usePhoto)
        {
            // Only the capture below draws it: switched on as a camera it was drawn once more by the frame itself,
            // into the last picture's target (or the window, behind the garage), a whole scene for nothing.
            photo!.enabled = false;
            photo.gameObject.SetActive(true);
        }
        yield return new WaitForEndOfFrame();

        var cam = usePhoto ? photo! : mainCamera!;
        if (!fromGarageCamera && !photo) Log.Warning("CameraLogic: no photo camera set; the garage camera takes the picture");
        var render = BeginCapture(cam);
        _capturing = cam;
        while (!render.DrawNext()) yield return new WaitForEndOfFrame();
        _capturing = null;
        EndCapture();
        WriteShot();

        if (!usePhoto) cam.targetTexture = null;
        else
        {
            photo!.gameObject.SetActive(false);
            photo.enabled = true;
        }
        if (framed) RestoreListPose();
        Log.Debug("CarSPRITE CREATED");
        rendererRunning = false;
        yield return new WaitForEndOfFrame();

        if (fromGarageCamera) fotoTaken?.Invoke(carId);
        yield return null;
    }

    // The render target and the picture are made at once; the camera is drawn band by band from here on.
    BandedRender BeginCapture(Camera cam)
    {
        int width = (int)renderSize.X, height = (int)renderSize.Y;
        ReleaseShot();
        var target = new RenderTexture(width, height, 16, RenderTextureFormat.ARGB32) { antiAliasing = 1, useMipMap = false };
        cam.targetTexture = target;
        shot = new Texture2D(width, height, TextureFormat.ARGB32, false);
        rtexture = target;
        return cam.RenderInBands(FotoBands);
    }

    void EndCapture()
    {
        var target = rtexture!;
        var picture = shot!;
        RenderTexture.active = target;
        picture.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
        picture.Apply();
        RenderTexture.active = null;
    }

    void WriteShot()
    {
        // Names come from the game (car photos, card pictures); anything that would leave the data folder is refused.
        var name = Path.GetFileName(fileName);
        if (name.Length == 0 || name != fileName || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || name.Any(char.IsControl) || Catalogue.FileLoaderEditorHelper.IsOwnFile(name))
        {
            Log.Error($"CameraLogic: photograph name '{fileName}' is not a plain file name; nothing written");
            return;
        }
        // Encoding takes longer than a frame: a worker does it; a failed write is logged there and the rig stays
        // able to take the next photograph.
        Catalogue.PictureWrites.WritePng(Application.persistentDataPath + "/" + name, shot!);
    }

    void ReleaseShot()
    {
        if (rtexture is not null)
        {
            rtexture.Release();
            Destroy(rtexture);
        }
        if (shot is not null) Destroy(shot);
        rtexture = null;
        shot = null;
    }

    public override void OnDisable()
    {
        // Routines end with the object (not with the component); a later request must be able to start a new one.
        if (gameObject.activeInHierarchy) return;
        if (rendererRunning && (!actualCamPos || _framing) && renderTextCamera)
        {
            renderTextCamera!.gameObject.SetActive(false);
            renderTextCamera.enabled = true;
        }
        if (_framing) RestoreListPose();
        // A photo from the garage camera cut off between its bands would leave the garage drawn into the picture.
        if (rendererRunning && _capturing is { } cam && cam && ReferenceEquals(cam, mainCamera)) cam.targetTexture = null;
        _capturing = null;
        rendererRunning = false;
    }
}
