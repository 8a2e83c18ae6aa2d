/*
 * Draws small scenes through a ProbeWindow and checks single pixels, colour counts or the mean
 * column of the blue shape. Each test wraps the SharedProbeWindow fixture in its own ProbeWindow,
 * builds a scene, and calls Capture, which hands back the picture as FramePixels. Several capture
 * more than once and change one thing in between, so the order of captures and edits is part of
 * the test. InvertEffect, LineDrawerProbe and the two shader texts supply what the effect, depth
 * and line tests draw with. Tests skip themselves when there is no display.
 */
using System.Numerics;
using Platform;
using Platform.Cameras;
using Platform.Effects;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;

namespace App.Tests.Rendering;

/// <summary>Frames drawn from the frame plan under a display and judged by pixel probes.</summary>
public sealed class PlanProbeTests : IClassFixture<SharedProbeWindow>
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test but passes the same fixture to them
    /// all.
    /// </summary>
    private readonly SharedProbeWindow _shared;

    public PlanProbeTests(SharedProbeWindow shared)
    {
        _shared = shared;
    }

    private const int HudLayer = 5;
    /// <summary>
    /// Does not count as blue under IsBlue, since 0.95 is less than twice 0.55, so the background
    /// never adds to the blue counts.
    /// </summary>
    private static readonly ColorF Sky = new(0.55f, 0.75f, 0.95f);

    private static bool IsRed(ColorF c) => c.R > 0.35f && c.R > 2f * c.G && c.R > 2f * c.B;

    private static bool IsBlue(ColorF c) => c.B > 0.35f && c.B > 2f * c.R && c.B > 1.6f * c.G;

    /// <summary>
    /// A plain mean of the three channels, without weights for how bright each looks to the eye.
    /// </summary>
    private static float Brightness(ColorF c) => (c.R + c.G + c.B) / 3f;

    [SkippableFact]
    public void The_ui_camera_stacked_over_the_game_camera_shows_both_and_keeps_the_game_cameras_colour()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        Camera game = window.Camera("Game", new Vector3(0f, 0f, -5f), Sky);
        // Shows the game camera everything but layer 5, while the UI camera gets that layer alone.
        // Red can then reach the picture only through the overlay, and blue only through the game
        // camera.
        game.CullingMask = ~(1u << HudLayer);
        // Black on purpose: if the overlay cleared the screen to its own background, the corner
        // check below would read black instead of sky.
        Camera ui = window.Camera("UI", new Vector3(0f, 0f, -5f), ColorF.Black);
        ui.Kind = CameraKind.Overlay;
        ui.CullingMask = 1u << HudLayer;
        game.AddOverlay(ui);
        window.Shape("Cube", Primitives.Box, Vector3.Zero, ColorF.Blue);
        MeshDrawer hud = window.Shape("HUD", Primitives.Box, new Vector3(1.6f, 0.9f, -2f), ColorF.Red, HudLayer);
        hud.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.01f);
        new SceneObject(window.World, "Sun").Attach<DirectionalLight>();

        FramePixels frame = window.Capture("stack");

        Assert.True(frame.Where(IsBlue).Count > 100, $"no blue cube in {frame.Path}");
        Assert.True(frame.Where(IsRed).Count > 50, $"no red HUD in {frame.Path}");
        // The bottom left corner is clear of the centred cube and of the HUD box at the upper
        // right, so it shows plain background.
        ColorF corner = frame.At(4, ProbeWindow.Height - 4);
        Assert.True(MathF.Abs(corner.B - Sky.B) < 0.02f && MathF.Abs(corner.R - Sky.R) < 0.02f, $"corner {corner} is not the game camera's sky in {frame.Path}");
    }

    [SkippableFact]
    public void A_light_at_intensity_zero_gives_a_darker_floor_than_at_one()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 4f, -4f), Sky);
        MeshDrawer floor = window.Shape("Floor", Primitives.Plane, Vector3.Zero, new ColorF(0.8f, 0.8f, 0.8f));
        var sun = new SceneObject(window.World, "Sun");
        sun.Transform.EulerAngles = new Vector3(60f, 0f, 0f);
        DirectionalLight light = sun.Attach<DirectionalLight>();

        // Both readings use the same centre pixel of the same scene, so the light's intensity is
        // the one thing that differs.
        float lit = Brightness(window.Capture("light-on").At(ProbeWindow.Width / 2, ProbeWindow.Height / 2));
        light.Intensity = 0f;
        float dark = Brightness(window.Capture("light-off").At(ProbeWindow.Width / 2, ProbeWindow.Height / 2));

        // The margin of 0.1 asks for a clear drop, well beyond rounding.
        Assert.True(dark < lit - 0.1f, $"floor at intensity 0 reads {dark}, at 1 reads {lit}");
        Assert.NotNull(floor);
    }

    [SkippableFact]
    public void The_middle_frame_of_a_virtual_camera_blend_differs_from_both_ends()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        Camera camera = window.Camera("Camera", new Vector3(0f, 0f, -5f), Sky);
        CameraDirector director = camera.Owner.Attach<CameraDirector>(d => d.Easing = BlendEasing.Linear);
        window.Shape("Cube", Primitives.Box, Vector3.Zero, ColorF.Blue);
        // Left starts with the higher priority, 1 against 0, and is therefore live in the first
        // capture.
        VirtualCamera left = Virtual(window.World, "Left", new Vector3(-3f, 0f, -5f), 1);
        VirtualCamera right = Virtual(window.World, "Right", new Vector3(3f, 0f, -5f), 0);

        double start = BlueX(window.Capture("blend-start"));
        // 5 beats the 1 of the left camera, so the director starts to blend to the right one in
        // the next capture.
        right.Priority = 5;
        // Six frames of 0.1 s put this picture 0.6 s into the blend. The eight that follow bring
        // it to 1.4 s, by which time the blend must be over.
        double middle = BlueX(window.Capture("blend-middle", frames: 6, delta: 0.1f));
        double end = BlueX(window.Capture("blend-end", frames: 8, delta: 0.1f));

        Assert.True(director.LiveCamera == right && !director.IsBlending);
        // As the view moves right, the cube drifts left on the screen, so its column falls. Steps
        // of more than 20 pixels rule out a cut, where the middle would equal one of the ends.
        Assert.True(start > middle + 20 && middle > end + 20, $"blue cube centre x: start {start}, middle {middle}, end {end}");
        Assert.NotNull(left);
    }

    [SkippableFact]
    public void Particles_show_over_a_black_background()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 0f, -5f), ColorF.Black);
        new SceneObject(window.World, "Sparks").Attach<ParticleEffect>(e =>
        {
            // No steady emission and no speed: the particles come from the single burst, stay
            // where they appear and, with a lifetime of 10 s, are still there when the third frame
            // is captured.
            e.RateOverTime = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 40));
            e.Shape = EmitterShape.Sphere;
            e.Speed = 0f;
            e.Size = 0.5f;
            e.Lifetime = 10f;
        });

        FramePixels frame = window.Capture("particles", frames: 3);

        // The background has brightness 0, so whatever passes 0.4 was drawn by the effect.
        Assert.True(frame.Where(c => Brightness(c) > 0.4f).Count > 100, $"no bright particles in {frame.Path}");
    }

    [SkippableFact]
    public void A_post_render_effect_changes_the_image_and_with_its_shader_missing_the_frame_is_unchanged()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        Camera camera = window.Camera("Camera", new Vector3(0f, 0f, -5f), Sky);
        window.Shape("Cube", Primitives.Box, Vector3.Zero, ColorF.Blue);
        // Registered before the first material asks for this name.
        window.World.Shaders.Register("Test/Invert", ShaderLibrary.ImageEffectVertexSource, InvertFragment);

        // Pixel (8, 8) lies in the sky, far from the centred cube. It is read before the effect
        // exists and serves as the reference for both later captures.
        ColorF plain = window.Capture("effect-none").At(8, 8);
        var effect = camera.Owner.Attach<InvertEffect>(e => e.Material = new Material("Test/Invert"));
        ColorF inverted = window.Capture("effect-invert").At(8, 8);
        // No shader is registered under this name, so the frame should come through the effect
        // unaltered.
        effect.Material = new Material("Test/Missing");
        FramePixels missing = window.Capture("effect-missing");

        // For the sky this means red goes from 0.55 to 0.45 and blue from 0.95 to 0.05.
        Assert.True(MathF.Abs(inverted.R - (1f - plain.R)) < 0.03f && MathF.Abs(inverted.B - (1f - plain.B)) < 0.03f, $"{plain} inverted reads {inverted}");
        ColorF copied = missing.At(8, 8);
        Assert.True(MathF.Abs(copied.R - plain.R) < 0.01f && MathF.Abs(copied.B - plain.B) < 0.01f, $"copy reads {copied}, plain {plain} in {missing.Path}");
        // The corner pixel alone would also match if the frame had merely been cleared to the sky
        // colour, so the cube has to be there too.
        Assert.True(missing.Where(IsBlue).Count > 100, $"the copied frame lost the cube in {missing.Path}");
    }

    [SkippableFact]
    public void A_camera_asked_for_depth_hands_its_effect_a_depth_texture_that_can_be_sampled()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        Camera camera = window.Camera("Camera", new Vector3(0f, 0f, -5f), Sky);
        camera.ProducesDepthTexture = true;
        window.Shape("Cube", Primitives.Box, Vector3.Zero, ColorF.Blue);
        window.World.Shaders.Register("Test/Depth", ShaderLibrary.ImageEffectVertexSource, DepthFragment);
        // InvertEffect merely blits with whatever material it holds; with this one it writes depth
        // as grey instead of inverting.
        camera.Owner.Attach<InvertEffect>(e => e.Material = new Material("Test/Depth"));

        FramePixels frame = window.Capture("depth");
        float sky = Brightness(frame.At(8, 8));
        float cube = Brightness(frame.At(ProbeWindow.Width / 2, ProbeWindow.Height / 2));

        // The shader raises depth to the power 50. Empty sky at depth 1 stays 1, while a depth of
        // 0.98 drops to about 0.36, so the cube reads below 0.5 if its depth is under about 0.986.
        Assert.True(sky > 0.9f && cube < 0.5f, $"depth reads {sky} for the sky and {cube} for the cube in {frame.Path}");
    }

    [SkippableFact]
    public void An_immediate_line_from_the_origin_to_plus_x_appears_right_of_centre()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 0f, -5f), ColorF.Black);
        new SceneObject(window.World, "Drawer").Attach<LineDrawerProbe>();

        FramePixels frame = window.Capture("immediate-line");

        List<(int X, int Y)> lit = frame.Where(c => c.G > 0.5f);
        // Guards the check below, which would pass on an empty list if no line had been drawn.
        Assert.True(lit.Count > 20, $"no line in {frame.Path}");
        // Two pixels of slack cover the width of the line where it starts at the centre.
        Assert.All(lit, p => Assert.True(p.X >= ProbeWindow.Width / 2 - 2, $"line pixel left of centre at {p} in {frame.Path}"));
    }

    [SkippableFact]
    public void A_render_target_cleared_to_a_colour_and_bound_as_the_mask_shows_on_a_quad()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 0f, -3f), ColorF.Black);
        MeshDrawer quad = window.Shape("Quad", Primitives.Box, Vector3.Zero, ColorF.White);
        // Flattens the box to a thin plate facing the camera, which serves as the quad.
        quad.Transform.LocalScale = new Vector3(2f, 2f, 0.01f);
        RenderTarget target = RenderTarget.CreateOwned(quad.Owner, 64);
        // The quad is white, so a red centre pixel can only come from this target through the mask
        // texture.
        target.Clear(new ColorF(1f, 0f, 0f, 1f));
        quad.OwnMaterial()!.SetTexture("_MaskTexture", target);
        new SceneObject(window.World, "Sun").Attach<DirectionalLight>();

        FramePixels frame = window.Capture("mask");

        Assert.True(IsRed(frame.At(ProbeWindow.Width / 2, ProbeWindow.Height / 2)), $"centre reads {frame.At(ProbeWindow.Width / 2, ProbeWindow.Height / 2)} in {frame.Path}");
    }

    [SkippableFact]
    public void An_outline_on_visible_parts_only_hides_behind_a_wall_and_shows_with_all_parts()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 0f, -6f), ColorF.Black);
        // Stands at z = -2, between the camera at -6 and the sphere at 0, and is scaled to 4 by 4
        // so that it covers the sphere with its outline.
        MeshDrawer wall = window.Shape("Wall", Primitives.Box, new Vector3(0f, 0f, -2f), new ColorF(0.3f, 0.3f, 0.3f));
        wall.Transform.LocalScale = new Vector3(4f, 4f, 0.1f);
        MeshDrawer hidden = window.Shape("Hidden", Primitives.Sphere, Vector3.Zero, ColorF.Blue);
        Outline outline = hidden.Owner.Attach<Outline>(o =>
        {
            o.Color = ColorF.Yellow;
            o.Width = 6f;
            o.Mode = OutlineMode.VisibleOnly;
        });

        // Grey wall, blue sphere and black background all fail IsYellow, so each yellow pixel
        // belongs to the outline. The mode changes only after this capture.
        int behindWall = window.Capture("outline-visible").Where(IsYellow).Count;
        outline.Mode = OutlineMode.AllParts;
        FramePixels all = window.Capture("outline-all");

        Assert.Equal(0, behindWall);
        Assert.True(all.Where(IsYellow).Count > 50, $"no outline through the wall in {all.Path}");
    }

    [SkippableFact]
    public void Still_meshes_merged_into_a_batch_look_the_same_and_one_that_moves_leaves_it()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 3f, -6f), Sky);
        new SceneObject(window.World, "Sun").Attach<DirectionalLight>();
        var boxes = new List<MeshDrawer>();
        for (int i = 0; i < 6; i++)
        {
            // Even boxes are red and odd ones light grey, so three of the six add to the red count
            // and the later steps can take them away one by one.
            boxes.Add(window.Shape("Box " + i, Primitives.Box, new Vector3(i - 2.5f, 0f, 0f), i % 2 == 0 ? ColorF.Red : new ColorF(0.9f, 0.9f, 0.9f)));
        }

        MeshDrawer mover = window.Shape("Mover", Primitives.Sphere, new Vector3(0f, 0f, 2f), ColorF.Blue);

        int redAlone = window.Capture("batch-before").Where(IsRed).Count;
        Assert.Equal(0, window.Host.MergedRendererCount);
        // After 60 frames without movement the six boxes and the sphere are expected in the batch,
        // hence 7.
        FramePixels batched = window.Capture("batch-after", frames: 60);
        Assert.Equal(7, window.Host.MergedRendererCount);
        int redBatched = batched.Where(IsRed).Count;
        double blueBefore = BlueX(batched);
        // Moving the sphere must take it out of the batch, leaving 6, and show it in its new place
        // at once rather than where it was merged.
        mover.Transform.Position = new Vector3(2f, 0f, 2f);
        double blueAfter = BlueX(window.Capture("batch-moved"));
        Assert.Equal(6, window.Host.MergedRendererCount);

        // From here on each edit hits another red box (0, 2, then 4) and is captured before the
        // next, so each count shows the effect of one more change.
        boxes[0].Enabled = false;
        int redWithOneOff = window.Capture("batch-one-off").Where(IsRed).Count;
        boxes[2].Material!.Color = ColorF.Green;
        int redWithOneGreen = window.Capture("batch-one-green").Where(IsRed).Count;
        boxes[4].Material!.SetFloat("_Slider", 1f);
        int redWithOneFlashing = window.Capture("batch-one-flashing").Where(IsRed).Count;

        // Merging may change the red area by 2 percent, plus two pixels so that the range does not
        // close up for small counts.
        Assert.InRange(redBatched, redAlone * 0.98, redAlone * 1.02 + 2);
        Assert.True(blueAfter > blueBefore + 30, $"the moved sphere stayed at {blueAfter} (was {blueBefore})");
        // Two of three red boxes remain, about 0.67 of the first count. The range is wide because
        // the boxes differ in the area they show.
        Assert.InRange(redWithOneOff, redAlone * 0.5, redAlone * 0.8);
        // One of three is left, about 0.33.
        Assert.InRange(redWithOneGreen, redAlone * 0.2, redAlone * 0.45);
        Assert.True(redWithOneFlashing < redWithOneGreen * 0.2, $"the flashing box still reads red: {redWithOneFlashing} of {redWithOneGreen}");
        // The sphere and the three edited boxes are out, which leaves the grey boxes 1, 3 and 5.
        Assert.Equal(3, window.Host.MergedRendererCount);
    }

    [SkippableFact]
    public void Unlit_and_debug_materials_show_their_colour_as_it_is_where_lit_ones_darken()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 0f, -4f), ColorF.Black);
        // The test attaches no light, so the lit box has just this dim ambient colour to show it
        // and must come out darker than its material.
        window.World.Rendering.Ambient = new ColorF(0.2f, 0.2f, 0.2f);
        var colour = new ColorF(0.8f, 0.6f, 0.2f);
        MeshDrawer lit = window.Shape("Lit", Primitives.Box, new Vector3(-1f, 0f, 0f), colour);
        MeshDrawer unlit = window.Shape("Unlit", Primitives.Box, new Vector3(1f, 0f, 0f), colour);
        unlit.Material = new Material(ShaderLibrary.DebugDraw) { Color = colour };

        FramePixels frame = window.Capture("unlit");
        // 110 pixels either side of the centre fall on the boxes at x = -1 and x = 1.
        ColorF litPixel = frame.At(ProbeWindow.Width / 2 - 110, ProbeWindow.Height / 2);
        ColorF unlitPixel = frame.At(ProbeWindow.Width / 2 + 110, ProbeWindow.Height / 2);

        Assert.True(MathF.Abs(unlitPixel.R - colour.R) < 0.02f && MathF.Abs(unlitPixel.G - colour.G) < 0.02f, $"unlit reads {unlitPixel} in {frame.Path}");
        // With a material red of 0.8, the lit box must read below 0.6, far outside the 0.02 that
        // the unlit one is allowed.
        Assert.True(litPixel.R < colour.R - 0.2f, $"lit reads {litPixel} in {frame.Path}");
        Assert.NotNull(lit);
    }

    [SkippableFact]
    public void Still_lit_meshes_merged_into_a_batch_stay_lit_beside_an_unlit_one()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 0f, -4f), ColorF.Black);
        window.World.Rendering.Ambient = new ColorF(0.2f, 0.2f, 0.2f);
        var colour = new ColorF(0.8f, 0.6f, 0.2f);
        window.Shape("Lit", Primitives.Box, new Vector3(-1f, 0f, 0f), colour);
        // Gives the first box a partner to merge with; at 1.5 units up it stays clear of the pixel
        // sampled at half height.
        window.Shape("Lit too", Primitives.Box, new Vector3(-1f, 1.5f, 0f), colour);
        MeshDrawer unlit = window.Shape("Unlit", Primitives.Box, new Vector3(1f, 0f, 0f), colour);
        unlit.Material = new Material(ShaderLibrary.Unlit) { Color = colour };

        ColorF alone = window.Capture("unlit-beside-alone").At(ProbeWindow.Width / 2 - 110, ProbeWindow.Height / 2);
        // Holding still for 60 frames lets the batch form; the same pixel is then compared with
        // its value from before the merge.
        FramePixels batched = window.Capture("unlit-beside-batch", frames: 60);
        ColorF merged = batched.At(ProbeWindow.Width / 2 - 110, ProbeWindow.Height / 2);

        // At least 2 rather than exactly 2, so the test also holds if the unlit box is counted.
        Assert.True(window.Host.MergedRendererCount >= 2, $"the still lit boxes were not merged ({window.Host.MergedRendererCount})");
        Assert.True(MathF.Abs(merged.R - alone.R) < 0.03f, $"the merged box reads {merged}, alone {alone}, in {batched.Path}");
    }

    [SkippableFact]
    public void A_mesh_edited_every_frame_shows_each_edit()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        window.Camera("Camera", new Vector3(0f, 0f, -5f), ColorF.Black);
        Mesh shared = Primitives.Box;
        MeshDrawer renderer = window.Shape("Edited", shared, Vector3.Zero, ColorF.Blue);
        // The loop below writes straight into the vertex array, so it needs a mesh of its own and
        // must not alter the one from Primitives.
        Mesh own = shared.Copy();
        renderer.Mesh = own;
        // A clone, because own.Vertices is overwritten in place; each step starts from these rest
        // positions and the offsets do not add up.
        Vector3[] rest = (Vector3[])own.Vertices.Clone();
        var seen = new List<double>();
        for (int step = 0; step < 8; step++)
        {
            for (int i = 0; i < rest.Length; i++)
            {
                // Shifts the box from x = -1 at step 0 to x = 1.1 at step 7, in steps of 0.3.
                own.Vertices[i] = rest[i] + new Vector3(step * 0.3f - 1f, 0f, 0f);
            }

            // Writing array elements does not go through the Vertices setter, so the mesh has to
            // be told that its contents changed.
            own.Touch();
            // A single frame per capture, so an edit that showed one frame late would fail.
            seen.Add(BlueX(window.Capture("edited-" + step, frames: 1)));
        }

        for (int step = 1; step < seen.Count; step++)
        {
            // Compares neighbours, so one skipped edit is enough to fail; the message lists all
            // columns to show where the box got stuck.
            Assert.True(seen[step] > seen[step - 1] + 5, $"edit {step} did not show: {string.Join(", ", seen.Select(x => x.ToString("F0")))}");
        }
    }

    private static bool IsYellow(ColorF c) => c.R > 0.6f && c.G > 0.6f && c.B < 0.3f;

    /// <summary>
    /// Returns the mean column of the blue pixels. The count is asserted first because Average
    /// throws on an empty list, and a handful of stray pixels would give a meaningless centre.
    /// </summary>
    private static double BlueX(FramePixels frame)
    {
        List<(int X, int Y)> blue = frame.Where(IsBlue);
        Assert.True(blue.Count > 50, $"no blue cube in {frame.Path}");
        return blue.Average(p => p.X);
    }

    private static VirtualCamera Virtual(World world, string name, Vector3 position, int priority)
    {
        var owner = new SceneObject(world, name);
        owner.Transform.Position = position;
        // Aims at a point with the camera's own x, so it looks straight along z. The cube's column
        // then depends on the camera's position and not on a turn towards the cube.
        owner.Transform.LookAt(new Vector3(position.X, 0f, 0f));
        return owner.Attach<VirtualCamera>(v => v.Priority = priority);
    }

    private const string InvertFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { vec4 c = texture(texture0, uv); finalColor = vec4(1.0 - c.rgb, 1.0); }
        """;

    // Depth is close to 1 for everything but the nearest things, so it is raised to a high power to show.
    private const string DepthFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform sampler2D _CameraDepthTexture;
        out vec4 finalColor;
        void main() { float d = texture(_CameraDepthTexture, uv).r; finalColor = vec4(vec3(pow(d, 50.0)), 1.0); }
        """;

    private sealed class InvertEffect : PostRenderEffect
    {
        /// <summary>
        /// Public so that a test can swap the material between two captures; the attach callback
        /// sets it before the first frame is drawn.
        /// </summary>
        public Material? Material;

        protected override void ProcessImage(ImageEffectContext context) => context.Blit(Material);
    }

    private sealed class LineDrawerProbe : Component
    {
        /// <summary>
        /// Submits the line anew in each frame. It runs from the origin to x = 2, which is to the
        /// right for a camera on the negative z side.
        /// </summary>
        protected override void OnFrame()
        {
            ImmediateDrawing draw = World.Immediate;
            draw.Begin(ImmediateTopology.Lines);
            // Set before the vertices, so that both ends of the line are green and pass the test's
            // check on the green channel.
            draw.Color(ColorF.Green);
            draw.Vertex(Vector3.Zero);
            draw.Vertex(new Vector3(2f, 0f, 0f));
            draw.End();
        }
    }
}
