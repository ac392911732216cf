/*
 * Checks that BGController widens the scenery for broad screens and restacks its pieces as the
 * camera climbs. Each test creates its World first, because the game objects made after it do not
 * name one. One test reads the scales after a frame, the other calls ResetBGUpdate by hand with
 * rising heights.
 */
using System.Numerics;
using Fletchwood.Match;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Match;

public class BGControllerTests
{
    /// <summary>
    /// The factor fits an aspect ratio divided by 1.78: 2160 / 1080 = 2 and 2 / 1.78 = 1.1236,
    /// where an exact 16:9 would give 1.125 and fail at three decimals.
    /// </summary>
    [Theory]
    [InlineData(2160, 1080, false, 1.1236f, 1.1236f)]
    [InlineData(2160, 1080, true, 1.1236f, 1f)]
    [InlineData(1920, 1080, false, 1f, 1f)]
    [InlineData(1440, 1080, false, 1f, 1f)]
    public void Only_screens_wider_than_sixteen_by_nine_stretch_the_background(int width, int height, bool loading, float scale, float followScale)
    {
        using var w = new World(new WorldOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height });
        var bg = new GameObject("BG").AddComponent<BGController>();
        bg.isLoadingScene = loading;
        var follow = new GameObject("BGFollowCam", bg.transform);
        bg.bgFollowCam = follow;
        w.Frame(1f / 60);

        Assert.Equal((1f, 1f), (bg.transform.localScale.Y, bg.transform.localScale.Z));
        Assert.Equal(scale, bg.transform.localScale.X, 3);
        Assert.Equal(followScale, follow.transform.localScale.X, 3);
    }

    [Fact]
    public void The_piece_the_camera_climbs_into_sends_the_next_one_above_it()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var bg = new GameObject("BG").AddComponent<BGController>();
        var pieces = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            pieces[i] = new GameObject("BGUpdate" + (i + 1), bg.transform);
            pieces[i].transform.position = new Vector3(0, i * 60 - 60, 0);
        }
        (bg.bgUpdate1, bg.bgUpdate2, bg.bgUpdate3) = (pieces[0], pieces[1], pieces[2]);
        pieces[2].SetActive(false);
        // The stacking would not choose a height of 500, so finding it unchanged after -40 shows
        // that this piece was not moved.
        pieces[1].transform.position = new Vector3(0, 500, 0);
        pieces[0].transform.position = new Vector3(0, 0, 0);
        w.Frame(1f / 60);

        bg.ResetBGUpdate(-40f);
        Assert.Equal((1, 500f), (bg.curBgUpdate, pieces[1].transform.position.Y));

        bg.ResetBGUpdate(10f);
        Assert.Equal((2, 60f), (bg.curBgUpdate, pieces[1].transform.position.Y));

        // The second piece spans 30 to 90. Height 35 is inside it but below its centre, so the
        // third is placed at 60 + 60 = 120 while the current number stays 2.
        bg.ResetBGUpdate(35f);
        Assert.Equal((2, 120f), (bg.curBgUpdate, pieces[2].transform.position.Y));
        Assert.True(pieces[2].activeSelf);

        bg.ResetBGUpdate(70f);
        Assert.Equal(3, bg.curBgUpdate);
    }
}
