/*
 * Checks Camera against the simulated screen and small render textures: conversions between world,
 * viewport and screen points, the matrices, the choice of main camera, rendering through hooks,
 * and reading pixels back. MakeCamera builds the camera for the tests that need one. The
 * conversion tests mostly go there and back or compare two routes to the same point, so they hold
 * without stored results. The rendering tests replace the static hooks on Camera and read the
 * result from the target texture.
 */
using System.Numerics;

namespace Torvo.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class CameraTests : ModuleTest
{
    /// <summary>
    /// The tag is set before the Camera is added, so the component finds its object already tagged.
    /// The default tag keeps a camera from being picked as Camera.main.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 euler, string tag = "Untagged")
    {
        var go = new GameObject("cam") { tag = tag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(960f, 540f)]
    [InlineData(0f, 0f)]
    [InlineData(1919f, 17f)]
    [InlineData(300f, 1000f)]
    public void A_screen_point_cast_as_a_ray_projects_back_to_the_same_pixel(float x, float y)
    {
        var cam = MakeCamera(new Vector3(1, 2, -3), new Vector3(20, 35, 10));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // The distance along the ray is arbitrary, since each point on it must project to the same
        // pixel.
        var world = ray.GetPoint(7.5f);

        var back = cam.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        // Z carries the depth in front of the camera, which is what lets the next line turn the
        // screen point back into the world point.
        Assert.True(back.Z > cam.nearClipPlane);
        Near(world, cam.ScreenToWorldPoint(back), 1e-3f);
    }

    [Fact]
    public void The_screen_centre_looks_forward_and_origin_is_bottom_left()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0)); // looking along +X
        var ray = cam.ScreenPointToRay(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Near(Vector3.UnitX, ray.direction);
        // The ray starts on the near plane, not at the camera's position.
        Near(new Vector3(cam.nearClipPlane, 0, 0), ray.origin);

        // a point above and to the right of the view centre lands in the upper right of the screen
        var p = cam.WorldToScreenPoint(new Vector3(10, 1, -1)); // camera right is world −Z here
        Assert.True(p.X > Screen.width / 2f && p.Y > Screen.height / 2f, p.ToString());
        // Z is depth along the view direction, here 10, and not the straight distance to the
        // point, which is about 10.1.
        Assert.Equal(10f, p.Z, 4);
    }

    [Fact]
    public void Field_of_view_is_vertical_and_aspect_follows_the_target()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f;
        // at depth 1 the top edge of a 90 degree view is at height 1
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, 1, 1)).Y, 4);
        Assert.Equal(1920f / 1080f, cam.aspect, 4);
        // At depth 1 a vertical view of 90 degrees reaches tan 45° = 1 upwards, and 1 × 1920 /
        // 1080 ≈ 1.78 to the right. Viewport (1, 1) is that upper right corner.
        Near(new Vector3(1920f / 1080f, 1f, 1f), cam.ViewportToWorldPoint(new Vector3(1, 1, 1)));

        // Once a target texture is set, aspect and pixel size come from it and no longer from the
        // window.
        cam.targetTexture = new RenderTexture(512, 384, 16);
        Assert.Equal(512f / 384f, cam.aspect, 4);
        Assert.Equal(384, cam.pixelHeight);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-0.2f, 0.25f)]
    public void View_and_projection_matrices_agree_with_the_point_conversions(float shiftX, float shiftY)
    {
        var cam = MakeCamera(new Vector3(3, 1, 2), new Vector3(10, -40, 0));
        cam.targetTexture = new RenderTexture(640, 480, 16);
        cam.lensShift = new Vector2(shiftX, shiftY);
        // A point straight ahead lands where the shift puts the middle, and rays come back to their pixel.
        var ahead = cam.WorldToViewportPoint(cam.transform.position + cam.transform.forward * 5f);
        // Viewport coordinates run from 0 to 1, so a shift of 0 gives the middle, 0.5. A shift of
        // -0.2 gives 0.4 across, and 0.25 gives 0.625 up.
        Assert.Equal((shiftX + 1f) / 2f, ahead.X, 4);
        Assert.Equal((shiftY + 1f) / 2f, ahead.Y, 4);
        var pixel = cam.WorldToScreenPoint(cam.ScreenPointToRay(new Vector2(100f, 400f)).GetPoint(4f));
        Assert.Equal(100f, pixel.X, 2);
        Assert.Equal(400f, pixel.Y, 2);
        var world = new Vector3(-2, 0.5f, 9);

        // System.Numerics multiplies row vectors from the left, so the camera matrix is applied
        // first and the projection second. Swapping them would give a different point.
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1f), cam.worldToCameraMatrix), cam.projectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var viewport = cam.WorldToViewportPoint(world);

        // Normalised coordinates run from -1 to 1 and viewport ones from 0 to 1, hence twice the
        // value minus 1.
        Assert.Equal(viewport.X * 2 - 1, ndc.X, 4);
        Assert.Equal(viewport.Y * 2 - 1, ndc.Y, 4);
        // The projection leaves the view depth in W, the same number the viewport point carries in
        // Z.
        Assert.Equal(viewport.Z, clip.W, 4);

        var atNear = cam.ViewportToWorldPoint(new Vector3(0.3f, 0.6f, cam.nearClipPlane));
        var nearClip = Vector4.Transform(Vector4.Transform(new Vector4(atNear, 1f), cam.worldToCameraMatrix), cam.projectionMatrix);
        // The near plane maps to -1, so depth follows the OpenGL range of -1 to 1 and not 0 to 1.
        // Code that uses the projection matrix depends on this.
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 3);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera_on_an_active_object()
    {
        var other = MakeCamera(Vector3.Zero, Vector3.Zero);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero, "MainCamera");
        main.depth = 1;
        var back = MakeCamera(Vector3.Zero, Vector3.Zero);
        back.depth = -1;
        Assert.Same(main, Camera.main);
        // The list is sorted by depth, lowest first. Creation order would have been other, main,
        // back.
        Assert.Equal([back, other, main], Camera.allCameras);

        // A disabled camera, an inactive object and a destroyed one each take the camera out of
        // Camera.main. It is switched back on between the steps so that each cause is tested
        // alone.
        main.enabled = false;
        Assert.Null(Camera.main);
        main.enabled = true;
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        main.gameObject.SetActive(true);
        EngineObject.DestroyImmediate(main.gameObject);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Render_goes_through_the_hook_and_without_one_clears_the_target_to_the_background()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.enabled = false; // rendering by hand works on a disabled camera
        var rt = new RenderTexture(4, 2, 16);
        cam.targetTexture = rt;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(1f, 0f, 0f, 1f);

        cam.Render();
        // ReadPixels reads from the active render texture, so this must be set before the shot is
        // taken.
        RenderTexture.active = rt;
        var shot = new Texture2D(4, 2);
        shot.ReadPixels(new Rect(0, 0, 4, 2), 0, 0);
        Assert.All(shot.GetPixels32(), p => Assert.Equal(new Color32(255, 0, 0, 255), p));

        Camera? rendered = null;
        Camera.renderHook = c =>
        {
            rendered = c;
            // The array holds one colour for each of the 4 × 2 pixels, row by row from the bottom,
            // so index 5 is 1 × 4 + 1.
            var px = new Color32[8];
            px[5] = new Color32(1, 2, 3, 4); // (1, 1): second row
            c.targetTexture!.SetPixels32(px);
        };
        cam.Render();
        Assert.Same(cam, rendered);
        // Copies the one pixel at (1, 1) to (3, 0) in the picture, which is index 3 there.
        shot.ReadPixels(new Rect(1, 1, 1, 1), 3, 0);
        Assert.Equal(new Color32(1, 2, 3, 4), shot.GetPixels32()[3]);
    }

    [Fact]
    public void A_render_in_bands_goes_band_by_band_through_its_hook_and_is_one_plain_render_without_one()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var rt = new RenderTexture(4, 3, 16);
        cam.targetTexture = rt;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 1f, 0f, 1f);

        // Without a renderer that draws in bands: one band, the plain render (headless, a clear).
        var plain = cam.RenderInBands(3);
        // Asking for bands draws nothing yet: done is still false. DrawNext does the work and
        // returns true once no band is left.
        Assert.Equal((1, false), (plain.bands, plain.done));
        Assert.True(plain.DrawNext());
        Assert.All(rt.GetPixels32(), p => Assert.Equal(new Color32(0, 255, 0, 255), p));

        var drawn = new List<int>();
        int asked = 0;
        // The hook receives the band count and returns the action that draws one band by its
        // index. Here that action just records the index.
        Camera.bandedRenderHook = (c, n) => { asked = n; return drawn.Add; };
        // More bands than rows is one band a row.
        var banded = cam.RenderInBands(10);
        // Ten bands over three rows are cut to three, and the hook is asked with the reduced
        // number, not with 10.
        Assert.Equal((3, 3), (banded.bands, asked));
        Assert.False(banded.DrawNext());
        Assert.False(banded.DrawNext());
        Assert.True(banded.DrawNext());
        Assert.True(banded.DrawNext()); // done: nothing more is drawn
        Assert.Equal([0, 1, 2], drawn);
        Assert.Equal(3, banded.drawn);

        // A renderer that cannot take the camera, or a camera drawing to the window: the plain render again.
        Camera.bandedRenderHook = (_, _) => null;
        Assert.Equal(1, cam.RenderInBands(2).bands);
        // This hook would accept the camera, so the single band below is due to the missing target
        // alone.
        Camera.bandedRenderHook = (_, _) => drawn.Add;
        cam.targetTexture = null;
        Assert.Equal(1, cam.RenderInBands(2).bands);
        // Still the three entries from before, so neither fallback has called a band action.
        Assert.Equal(3, drawn.Count);
    }

    [Theory]
    [InlineData(0, 0, 5, 4, 0, 0)]    // the whole target
    [InlineData(1, 1, 3, 2, 2, 1)]    // a block into the middle
    [InlineData(-2, -1, 4, 3, 0, 0)]  // the source starts off the target's left and bottom
    [InlineData(3, 0, 4, 4, 2, 2)]    // source and destination both run past the right and top
    [InlineData(0, 0, 2, 2, -1, 3)]   // the destination starts left of the picture
    [InlineData(6, 0, 2, 2, 0, 0)]    // nothing of the source is on the target
    public void Reading_pixels_copies_what_lies_inside_both_the_target_and_the_picture(int x, int y, int w, int h, int dx, int dy)
    {
        var rt = new RenderTexture(5, 4, 0);
        var px = new Color32[20];
        // Each pixel stores its own column and row in red and green, so a copied pixel tells where
        // it came from. For example, i = 7 holds (2, 1).
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(i % 5), (byte)(i / 5), 7, 255);
        rt.SetPixels32(px);
        RenderTexture.active = rt;
        var shot = new Texture2D(4, 4);
        var blank = new Color32(9, 9, 9, 9);
        for (int i = 0; i < 16; i++) shot.SetPixel(i % 4, i / 4, blank);

        shot.ReadPixels(new Rect(x, y, w, h), dx, dy);

        for (int ty = 0; ty < 4; ty++)
            for (int tx = 0; tx < 4; tx++)
            {
                // Works backwards from a picture pixel to its source pixel. With x = -2, y = -1
                // and no destination offset, picture (2, 1) comes from target (0, 0), while
                // picture (0, 0) would come from (-2, -1) and must stay blank.
                int sx = tx - dx + x, sy = ty - dy + y;
                bool copied = tx >= dx && tx < dx + w && ty >= dy && ty < dy + h && sx >= 0 && sx < 5 && sy >= 0 && sy < 4;
                var want = copied ? new Color32((byte)sx, (byte)sy, 7, 255) : blank;
                Assert.Equal(want, (Color32)shot.GetPixel(tx, ty));
            }
    }
}
