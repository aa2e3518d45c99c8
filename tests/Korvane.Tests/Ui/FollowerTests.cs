/*
 * Checks small behaviours that tie one object to another: leaving a parent, following a target,
 * waiting on an advert flag and passing a number on by message. Each test builds its own objects
 * and steps the world with Frames, except the message test, which calls its component directly.
 * The advert test talks to its component through the static flag
 * Custom_Interstitial.custom_ins_started, so that flag has to be set before the frames that should
 * see it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ui;

/// <summary>Followers, leaving the parent, the animator brought back after the house advert, and the texture hook.</summary>
public class FollowerTests : EngineTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_parent_keeps_the_place_in_the_world(bool otherName)
    {
        var parent = new GameObject("cart");
        parent.Transform.Position = new Vector3(5f, 1f, -2f);
        // The parent is both moved and turned, so a child that merely kept its local position on
        // leaving would land elsewhere and fail.
        parent.Transform.Rotation = VMath.Euler(0f, 90f, 0f);
        var child = new GameObject("flag");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, 2f, 1f);
        var was = child.Transform.Position;
        if (otherName) child.AddComponent<disbale_parent>();
        else child.AddComponent<remove_parent>();
        Frames(1);
        Assert.Null(child.Transform.Parent);
        Assert.True(Vector3.Distance(was, child.Transform.Position) < 1e-4f);
        // Moving the old parent shows that the tie is really cut: a child still attached would
        // shift by 10 as well.
        parent.Transform.Position += Vector3.UnitX * 10f;
        Assert.True(Vector3.Distance(was, child.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_side_camera_follows_only_across_and_the_mover_moves_by_the_second()
    {
        var target = new GameObject("runner");
        var cam = new GameObject("side cam");
        cam.Transform.Position = new Vector3(0f, 3f, -8f);
        cam.AddComponent<SideFollowCamera>().target = target.Transform;
        target.AddComponent<Movement>().movementVector = new Vector3(2f, 1f, 0f);
        Frames(120, 1f / 60f); // two seconds
        // Two seconds at (2, 1, 0) a second give 4 across and 2 up. The camera's height must stay
        // 3 even though its target climbs.
        Assert.Equal(4f, target.Transform.Position.X, 2);
        Assert.Equal(2f, target.Transform.Position.Y, 2);
        var p = cam.Transform.Position;
        Assert.True(p.X > 1f && p.X < 4f, $"eases after the runner, at {p.X}");
        Assert.Equal(3f, p.Y, 4);
        Assert.Equal(-8f, p.Z, 4);
    }

    [Fact]
    public void The_animator_comes_back_only_once_the_house_advert_is_gone()
    {
        var go = new GameObject("badge");
        var anim = go.AddComponent<Animator>();
        go.AddComponent<check>();
        Frames(1);
        // Switched off by hand while the flag is up. Three frames must leave it off, and the first
        // frame after the flag drops must turn it on.
        anim.Enabled = false;
        Custom_Interstitial.custom_ins_started = true;
        Frames(3);
        Assert.False(anim.Enabled);
        Custom_Interstitial.custom_ins_started = false;
        Frames(1);
        Assert.True(anim.Enabled);
    }

    class Skin : Component
    {
        public int Got = -1;
        /// <summary>
        /// Private and never called directly here: the message finds it by its name, so renaming it
        /// breaks the delivery.
        /// </summary>
        void change_tex(int no) => Got = no;
    }

    [Fact]
    public void The_texture_number_reaches_its_receiver_and_a_missing_one_is_reported()
    {
        var board = new GameObject("board");
        var skin = board.AddComponent<Skin>();
        var control = new GameObject("picker").AddComponent<texture_no>();
        control.obj = board;
        control.texture_is(3);
        Assert.Equal(3, skin.Got);

        ExpectFault("SendMessage change_tex has no receiver on 'bare'");
        control.obj = new GameObject("bare");
        control.texture_is(4);
    }
}
