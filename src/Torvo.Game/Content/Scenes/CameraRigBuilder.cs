using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Presentation;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The garage camera rig and the car container: the pivot, the two ends of the body segment along the car, the
/// reference orientation, the garage camera and the photo camera, wired into a <see cref="CameraLogic"/>.
/// A car model stands in the container with its origin on the floor under its centre, facing +X, so its centre
/// is at <see cref="WorkshopRoom.CarCenter"/>.
/// </summary>
public static class CameraRigBuilder
{
    /// <summary>The car container: on the floor under the car's centre.</summary>
    public static readonly Vector3 CarContainerPosition = new(WorkshopRoom.CarCenter.X, 0f, WorkshopRoom.CarCenter.Z);

    /// <summary>
    /// Half the body segment. The pivot slides towards the end of the car nearest the camera, so the near end stays
    /// framed and the camera keeps clear of the bumpers.
    /// </summary>
    public const float SegmentHalfLength = 0.9f;

    /// <summary>The starting view: from the front right, slightly above, as the tutorial's first framing.</summary>
    public static readonly Vector3 StartViewDirection = Vector3.Normalize(new Vector3(3.5f, 1.1f, -1.87f));

    /// <summary>The list picture: a front-left three-quarter view of the whole car.</summary>
    public static readonly Vector3 PhotoViewDirection = Vector3.Normalize(new Vector3(3.2f, 1.35f, 2.2f));
    public const float PhotoDistance = 6f;

    public const float StartDistance = 4f;

    /// <summary>How far the garage camera keeps from the room's walls and ceiling.</summary>
    public const float RoomMargin = 0.3f;
    public const float FloorMargin = 0.1f;

    /// <summary>What the builder made.</summary>
    public sealed record Rig(GameObject root, CameraLogic cameraLogic, Camera mainCamera, Camera renderTextCamera, Transform carContainer);

    public static Rig Build(Transform? parent)
    {
        var center = WorkshopRoom.CarCenter;
        var carContainer = new GameObject("CarContainer", parent).transform;
        carContainer.position = CarContainerPosition;

        var root = new GameObject("CameraRig", parent);
        // The rig wakes once every reference is set.
        root.SetActive(false);
        // Pitch limits are read in the camera's local angles: the rig's frame is the world's.
        root.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        var cameraPivot = Point(root, "CameraPivot", center);
        // Looking along the car from behind: the camera at the rear reads angle 0 (pivot at the back end), at the front 180.
        cameraPivot.rotation = Quat.LookRotation(Vec3.right);
        var back = Point(root, "PivotBack", center - Vec3.right * SegmentHalfLength);
        var front = Point(root, "PivotFront", center + Vec3.right * SegmentHalfLength);

        var startRotation = Quat.LookRotation(-StartViewDirection);
        float a = Quat.Angle(startRotation, cameraPivot.rotation);
        var pivotStart = Vec3.Lerp(back.position, front.position, a / 180f);
        var carPivot = Point(root, "CarPivot", pivotStart);

        var main = new GameObject("Main Camera", root.transform) { tag = "MainCamera" };
        main.transform.SetPositionAndRotation(pivotStart + StartViewDirection * StartDistance, startRotation);
        var mainCamera = main.AddComponent<Camera>();
        // Wide enough that a whole car stands in the picture from the starting view at the default distance.
        mainCamera.fieldOfView = 55f;
        // The engine close-ups come within half a metre of a part.
        mainCamera.nearClipPlane = 0.05f;
        mainCamera.farClipPlane = 100f;
        mainCamera.clearFlags = CameraClearFlags.SolidColor;
        mainCamera.backgroundColor = new Color(0.12f, 0.14f, 0.17f, 1f);
        main.AddComponent<CameraRigGrading>();
        main.AddComponent<AudioListener>();

        var photo = new GameObject("RenderTextCamera", root.transform);
        photo.transform.position = center + PhotoViewDirection * PhotoDistance;
        photo.transform.LookAt(center);
        var renderTextCamera = photo.AddComponent<Camera>();
        renderTextCamera.fieldOfView = 45f;
        renderTextCamera.nearClipPlane = 0.1f;
        renderTextCamera.farClipPlane = 100f;
        renderTextCamera.clearFlags = CameraClearFlags.SolidColor;
        renderTextCamera.backgroundColor = new Color(0.12f, 0.14f, 0.17f, 1f);
        // Drawn before the garage camera on the one frame it is on before its target is set, so it never shows.
        renderTextCamera.depth = -10f;
        photo.SetActive(false);

        var logic = root.AddComponent<CameraLogic>();
        logic.carPivot = carPivot;
        logic.pivotBack = back;
        logic.pivotFront = front;
        logic.cameraPivot = cameraPivot;
        logic.mainCamera = mainCamera;
        logic.renderTextCamera = renderTextCamera;
        // Clear of the walls, the ceiling lamps and the near clip plane; rust low on a sill is seen from just above the floor.
        logic.roomMin = WorkshopRoom.InsideMin + new Vector3(RoomMargin, FloorMargin, RoomMargin);
        logic.roomMax = WorkshopRoom.InsideMax - new Vector3(RoomMargin);
        root.SetActive(true);
        return new Rig(root, logic, mainCamera, renderTextCamera, carContainer);
    }

    static Transform Point(GameObject root, string name, Vector3 position)
    {
        var t = new GameObject(name, root.transform).transform;
        t.position = position;
        return t;
    }
}
