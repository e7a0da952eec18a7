/*
 * Draws the gadgets, the workshop room and the painting tools with the software renderer and
 * checks chosen pixels for coverage. Each test builds its models, places a camera, draws into a
 * picture and asks whether given points were covered. The pictures also go through one save
 * helper, which writes PNG files only when a folder is set, so the assertions run the same either
 * way. Some views are drawn only to be looked at and have no assertion of their own.
 */
using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Dapplewick.Game.Common;
using Dapplewick.Game.Content.Models;

namespace Dapplewick.Tests.Game.Content.Models;

/// <summary>
/// Looks at the models through the software picture, as the painting camera sees them (straight down, the back
/// wall at the top of the screen). Set DAPPLEWICK_PREVIEW_DIR to a folder to get the pictures as PNG files.
/// </summary>
public class PreviewTests
{
    /// <summary>
    /// Read once when the class is first used; null when the variable is not set, which turns
    /// saving off.
    /// </summary>
    private static readonly string? Folder = Environment.GetEnvironmentVariable("DAPPLEWICK_PREVIEW_DIR");
    private static readonly Color Background = new(0.96f, 0.88f, 0.80f);

    private static void Save(SoftwarePicture preview, string name)
    {
        if (string.IsNullOrEmpty(Folder)) return;
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Path.Combine(Folder, name + ".png"), PngImage.Encode(preview.ToTexture()));
    }

    [Theory]
    [MemberData(nameof(GadgetModelTests.Gadgets), MemberType = typeof(GadgetModelTests))]
    public void Seen_from_straight_above_a_gadget_fills_the_middle_of_the_view(string kind)
    {
        var g = GadgetModelTests.Build(kind, new SceneObject("Bench"));
        var top = new SoftwarePicture(180, 320, Background) { FieldOfView = 40f };
        // High enough that the gadget's length fills about two thirds of the portrait view.
        float height = g.Size.Z / 0.66f / (2f * MathF.Tan(20f * MathF.PI / 180f));
        // A gadget 4 long gives 4 / 0.66 / 0.728, a height of about 8.3, where 0.728 is twice the
        // tangent of half the 40 degree field of view.
        top.Eye = new Vector3(0, height, 0);
        top.Rotation = Euler.ToQuaternion(new Vector3(90, 180, 0));
        top.Draw(g.Root);
        Assert.True(top.Covered(90, 160), $"{kind}: nothing in the middle of the view");
        // Two opposite corners, each two pixels in from the edges of the 180 by 320 picture.
        Assert.False(top.Covered(2, 2) || top.Covered(177, 317), $"{kind}: the gadget runs out of the view");
        // Comes after the assertions, so a gadget that fails them leaves no picture from above.
        Save(top, kind + "-top");

        var angled = new SoftwarePicture(360, 360, Background) { FieldOfView = 40f };
        angled.LookAt(new Vector3(g.Size.Z * 0.6f, g.Size.Z * 0.9f, g.Size.Z * 1.1f), new Vector3(0, 0.2f, 0));
        // Opens the lid for the angled picture only. The weight stays on the body, so raising it
        // before the view from above would change what that check sees.
        if (kind == "Laptop") g.Body.SetBlendShapeWeight(0, 100f);
        angled.Draw(g.Root);
        Save(angled, kind + "-angled");
    }

    [Fact]
    public void The_workshop_frames_the_bench_with_the_wall_behind_it()
    {
        var world = new World();
        var room = WorkshopRoom.Build(world);
        var phone = GadgetModels.Phone(room.Bench, "Phone", Palette.Sky);
        phone.Root.Transform.LocalPosition = new Vector3(0, 0, 1f);
        var tablet = GadgetModels.Tablet(room.Root, "Tablet", Palette.Lilac);
        tablet.Root.Transform.Position = room.ShelfSpots[1] + new Vector3(0, 0, 0.3f);
        tablet.Root.Transform.LocalScale = new Vector3(0.3f);
        tablet.Root.Transform.LocalEulerAngles = new Vector3(-80, 0, 0);
        var tool = ToolModels.For(PaintingTools.Marker, room.Root);
        tool.Root.Transform.Position = new Vector3(3f, 0, 1.5f);

        var view = new SoftwarePicture(270, 480, Background) { FieldOfView = 50f, LightDirection = room.KeyLight.Transform.Forward };
        view.LookAt(new Vector3(0, 15f, 15f), new Vector3(0, 1f, -3f));
        // The check that follows samples 12 rows of 9 points, 40 pixels apart down and 30 across,
        // so a gap smaller than that can slip between them.
        view.Draw(room.Root);
        // Bench at the bottom of the view, wall at the top: everything is covered, the room has no holes.
        for (int y = 0; y < 480; y += 40)
            for (int x = 0; x < 270; x += 30)
                Assert.True(view.Covered(x, y), $"the view shows a hole at ({x}, {y})");
        Save(view, "workshop");

        var wide = new SoftwarePicture(540, 960, Background) { FieldOfView = 62f, LightDirection = room.KeyLight.Transform.Forward };
        wide.LookAt(new Vector3(0, 12f, 21f), new Vector3(0, 3f, -4f));
        wide.Draw(room.Root);
        Save(wide, "workshop-wide");
        // With a forward of length 1, a Y below -0.5 means the light falls more than 30 degrees
        // below the horizontal. The cameras stand at positive z and look towards negative z, so a
        // negative Z sends the light the same way as the view.
        Assert.True(room.KeyLight.Transform.Forward.Y < -0.5f && room.KeyLight.Transform.Forward.Z < 0f, "the key light does not shine down onto the bench from the front");

        var close = new SoftwarePicture(360, 640, Background) { FieldOfView = 40f };
        close.LookAt(new Vector3(0, 7f, 7f), new Vector3(0, 0.5f, 0f));
        close.Draw(room.Root);
        Save(close, "workshop-close");
    }

    [Fact]
    public void The_tools_show_their_working_end_at_the_holder()
    {
        var holder = new SceneObject("Holder");
        var view = new SoftwarePicture(480, 320, Background) { FieldOfView = 35f };
        view.LookAt(new Vector3(0, 4f, 8f), new Vector3(0, 1.2f, 0));
        // The three tools are drawn one after another into the same picture, 2.2 apart so that
        // they stand side by side.
        foreach (var (tool, x) in new[] { (ToolModels.For(PaintingTools.Marker, holder), 2.2f), (ToolModels.For(PaintingTools.Roller, holder), 0f), (ToolModels.For(PaintingTools.Spray, holder), -2.2f) })
        {
            tool.Root.Transform.LocalPosition = new Vector3(x, 0, 0);
            view.Draw(tool.Root);
        }
        // Saved before the assertion, so the picture is there to look at even when the check
        // fails.
        Save(view, "tools");
        // Column 240 is the middle of the width, where the roller stands at x 0. The other two
        // tools are only drawn.
        Assert.True(view.Covered(240, 205), "the roller is not in the middle of the view");
    }
}
