/*
 * Loads the game's figures and checks their walk poses by moving single points through the pose
 * matrices. The helper passes the two results of the walk step to the pose step, which fills an
 * array the test then indexes by part motion.
 */
using System.Numerics;
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.Desktop;

public class FigurePoseTests
{
    static readonly GameArt Art = GameArt.Load(TestWorld.ContentDirectory);

    static void Pose(FigureModel figure, Matrix4x4 world, float motion, float phase, Matrix4x4[] pose)
    {
        var (swing, lifted) = FigureDrawer.Walk(figure, world, motion, phase);
        FigureDrawer.Pose(figure, swing, lifted, pose);
    }

    [Theory]
    [InlineData("soldier")]
    [InlineData("enemy")]
    public void Limbs_swing_about_the_figures_own_joints_in_opposite_pairs_and_a_figure_at_rest_stands_where_it_is_placed(string name)
    {
        var figure = Art.Figures[name];
        var world = Matrix4x4.CreateTranslation(3, 0, 5);
        // One matrix for each part motion, indexed by its enum value, so an enum value above 4
        // would overrun the array.
        var pose = new Matrix4x4[5];

        Pose(figure, world, motion: 0, phase: 0, pose);
        Assert.All(pose, m => Assert.Equal(world, m));

        Pose(figure, world, motion: 1, phase: MathF.PI / 2, pose);
        Vector3 At(PartMotion m, Vector3 p) => Vector3.Transform(p, pose[(int)m]);
        // A limb that turns about its joint leaves that point where the still body has it, so both
        // matrices must agree there.
        var hip = new Vector3(0, figure.hipHeight, 0);
        var shoulder = new Vector3(0, figure.shoulderHeight, 0);
        foreach (var (limb, joint) in new[] { (PartMotion.LeftLeg, hip), (PartMotion.RightLeg, hip), (PartMotion.LeftArm, shoulder), (PartMotion.RightArm, shoulder) })
            Assert.True(Vector3.Distance(At(PartMotion.Still, joint), At(limb, joint)) < 1e-5f, $"{limb} leaves its joint");
        // The figure stands at Z = 5, so subtracting 5 leaves the foot's own swing, signed.
        float leftFoot = At(PartMotion.LeftLeg, Vector3.Zero).Z - 5, rightFoot = At(PartMotion.RightLeg, Vector3.Zero).Z - 5;
        Assert.True(MathF.Abs(leftFoot) > 0.1f, "the legs swing at full walk");
        Assert.Equal(-leftFoot, rightFoot, 1e-4f);
        // The left arm swings with the right leg.
        Assert.Equal(MathF.Sign(rightFoot), MathF.Sign(At(PartMotion.LeftArm, Vector3.Zero).Z - 5));
    }
}
