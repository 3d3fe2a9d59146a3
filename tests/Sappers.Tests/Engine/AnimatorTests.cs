using Sappers.Engine;

namespace Sappers.Tests.Engine;

public class AnimatorTests
{
    /// <summary>The drawing reads a parameter by a name of its own, not the string the game set it with.</summary>
    [Fact]
    public void A_parameter_is_read_by_any_string_of_its_name_and_parameters_stay_apart()
    {
        var animator = new SceneObject("model").AddComponent<Animator>();
        animator.SetFloat("Motion", 0.25f);
        animator.SetFloat("Lean", -1f);
        animator.SetFloat("Motion", 0.5f);
        animator.SetFloat("Third", 3f);
        Assert.Equal(0.5f, animator.GetFloat(string.Concat("Mot", "ion")));
        Assert.Equal(-1f, animator.GetFloat("Lean"));
        Assert.Equal(3f, animator.GetFloat("Third"));
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }
}
