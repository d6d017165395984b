using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Services;

namespace Gearwall.Game.Tests;

/// <summary>The level camera as levels have it: a rig object that shakes, with the camera and its controller as its
/// child.</summary>
internal static class CameraRig
{
    public static CameraController Create(GameHost host, Vector3? rigAt = null, Vector3? cameraAt = null, float size = 6f, float minZoom = 3f)
    {
        var rig = host.CreateObject("CameraRig");
        rig.Transform.Position = rigAt ?? new Vector3(1f, 2f, 0f);
        var cam = host.CreateObject("MainCamera", rig.Transform);
        cam.Transform.LocalPosition = cameraAt ?? new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().OrthographicSize = size;
        var controller = cam.AddComponent<CameraController>();
        controller.minZoom = minZoom;
        return controller;
    }
}
