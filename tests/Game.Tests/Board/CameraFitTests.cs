/*
 * Opens level 1, then restarts it, and both times compares the camera position left by the build
 * with the one after three more frames and a fresh AdjustCamera call. The two must lie less than a
 * thousandth of a unit apart.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Bot;

namespace Skelvane.Game.Tests.Boards;

/// <summary>The camera frames the board by the level panel as the window shows it, however the level was opened.</summary>
public sealed class CameraFitTests
{
    [Fact]
    public void The_board_is_framed_at_build_as_it_is_once_the_interface_has_settled()
    {
        using var session = new BotSession();
        var level = session.Open(1, replay: false);
        AssertFramedAsSettled("first opened");

        level.RestartLevel();
        // Waiting for an instance other than the old level, with cells on its board, keeps the
        // second check from measuring the level being replaced.
        Assert.True(session.Host.StepUntil(() => Level.Instance != null && Level.Instance != level && Level.Instance.board is Board b && b.cells.Count > 0, 600, BotSession.Frame),
            "the level did not open again");
        AssertFramedAsSettled("restarted");

        void AssertFramedAsSettled(string how)
        {
            var atBuild = Camera.Main!.Transform.Position;
            session.Host.StepFrames(3, BotSession.Frame);
            BoardServices.CameraAdjuster!.AdjustCamera();
            var settled = Camera.Main!.Transform.Position;
            Assert.True(Vector3.Distance(atBuild, settled) < 1e-3f, $"{how}: framed from {atBuild} at build, from {settled} once settled");
        }
    }
}
