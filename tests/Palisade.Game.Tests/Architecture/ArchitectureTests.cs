/*
 * Tests the two halves of the dependency check apart and then joined: TypeDependencies.Read turns
 * a compiled assembly into edges between top-level types, and Layering.Forbidden returns the edges
 * that break the layering. The game test feeds the first into the second. The reader is proved on
 * the fixture types of this test assembly, and the layering on made-up type names that need no
 * assembly at all.
 */
using Palisade.Game.Core;
using Palisade.Game.Tests.Architecture.Fixture;

namespace Palisade.Game.Tests.Architecture;

/// <summary>The game's subsystems depend on each other one way, as the compiled assembly shows.</summary>
public class ArchitectureTests
{
    [Fact]
    public void The_game_subsystems_depend_on_each_other_one_way()
    {
        var edges = TypeDependencies.Read(typeof(Master).Assembly.Location);
        var wrong = Layering.Forbidden(edges);
        Assert.True(wrong.Count == 0, "Edges the layering does not allow:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// Keeps the test above from passing on nothing: a reader that missed edges would leave
    /// Forbidden with little to reject, so a few known edges must be present.
    /// </summary>
    [Fact]
    public void The_game_assembly_is_read_deeply_enough_to_see_the_layers()
    {
        var edges = TypeDependencies.Read(typeof(Master).Assembly.Location);
        // A base type across subsystems, an interface, a slot read in a method body, a template builder.
        Assert.Contains(("Palisade.Game.Ui.UIControllerGameplay", "Palisade.Game.Ui.UIController"), edges);
        Assert.Contains(("Palisade.Game.Ui.UIController", "Palisade.Game.Core.IScreen"), edges);
        Assert.Contains(("Palisade.Game.Battle.UnitController", "Palisade.Game.Core.TouchController"), edges);
        Assert.Contains(("Palisade.Game.Content.PlayScene", "Palisade.Game.Battle.GameplayController"), edges);
    }

    /// <summary>
    /// Some rows need more than a plain lookup. NestedOwner names its target inside a private
    /// nested class, and LambdaUser and IteratorUser do so in compiler-made types, yet the edge
    /// must start at the outer type. ConstraintUser&lt;&gt; stays open because a closed type's
    /// FullName would carry its type arguments and not match the metadata name.
    /// </summary>
    [Theory]
    [InlineData(typeof(InheritsTarget), typeof(BaseTarget))]
    [InlineData(typeof(ImplementsTarget), typeof(IInterfaceTarget))]
    [InlineData(typeof(FieldUser), typeof(FieldTarget))]
    [InlineData(typeof(GenericFieldUser), typeof(GenericArgumentTarget))]
    [InlineData(typeof(SignatureUser), typeof(ParameterTarget))]
    [InlineData(typeof(SignatureUser), typeof(ReturnTarget))]
    [InlineData(typeof(BodyUser), typeof(ConstructedTarget))]
    [InlineData(typeof(BodyUser), typeof(StaticMemberTarget))]
    [InlineData(typeof(BodyUser), typeof(CastTarget))]
    [InlineData(typeof(LambdaUser), typeof(CapturedTarget))]
    [InlineData(typeof(IteratorUser), typeof(LocalTarget))]
    [InlineData(typeof(AttributeUser), typeof(MarkAttribute))]
    [InlineData(typeof(ConstraintUser<>), typeof(ConstraintTarget))]
    [InlineData(typeof(CatchUser), typeof(CaughtTarget))]
    [InlineData(typeof(NestedOwner), typeof(FieldTarget))]
    public void Each_kind_of_reference_is_an_edge(Type from, Type to)
    {
        var edges = TypeDependencies.Read(typeof(ArchitectureTests).Assembly.Location);
        Assert.Contains((Name(from), Name(to)), edges);
    }

    /// <summary>
    /// Loner touches only types of other assemblies, such as object and int, which the reader must
    /// leave out.
    /// </summary>
    [Fact]
    public void A_type_that_names_no_other_has_no_edge()
    {
        var edges = TypeDependencies.Read(typeof(ArchitectureTests).Assembly.Location);
        Assert.DoesNotContain(edges, e => e.From == Name(typeof(Loner)));
    }

    /// <summary>
    /// The rows cover more than the table of subsystems: a listed UI type may use Battle while
    /// HomePanelController may not, a type directly in Palisade.Game or in an unknown subsystem is
    /// refused, and a target outside the game's namespace is ignored.
    /// </summary>
    [Theory]
    [InlineData("Palisade.Game.Data.A", "Palisade.Game.Core.B", true)]
    [InlineData("Palisade.Game.Battle.A", "Palisade.Game.Data.B", true)]
    [InlineData("Palisade.Game.Shop.A", "Palisade.Game.Data.B", true)]
    [InlineData("Palisade.Game.Ui.A", "Palisade.Game.Shop.B", true)]
    [InlineData("Palisade.Game.Ui.UIControllerGameplay", "Palisade.Game.Battle.B", true)]
    [InlineData("Palisade.Game.Content.A", "Palisade.Game.Ui.B", true)]
    [InlineData("Palisade.Game.Core.A", "Palisade.Game.Data.B", false)]
    [InlineData("Palisade.Game.Data.A", "Palisade.Game.Ui.B", false)]
    [InlineData("Palisade.Game.Battle.A", "Palisade.Game.Ui.B", false)]
    [InlineData("Palisade.Game.Battle.A", "Palisade.Game.Content.B", false)]
    [InlineData("Palisade.Game.Shop.A", "Palisade.Game.Ui.B", false)]
    [InlineData("Palisade.Game.Ui.HomePanelController", "Palisade.Game.Battle.B", false)]
    [InlineData("Palisade.Game.Ui.A", "Palisade.Game.Content.B", false)]
    [InlineData("Palisade.Game.A", "Palisade.Game.Core.B", false)]
    [InlineData("Palisade.Game.Core.A", "Palisade.Game.Extra.B", false)]
    [InlineData("Palisade.Game.Core.A", "System.Runtime.CompilerServices.NullableAttribute", true)]
    public void The_layering_allows_an_edge_only_downwards(string from, string to, bool allowed)
    {
        var wrong = Layering.Forbidden([(from, to)]);
        Assert.Equal(allowed, wrong.Count == 0);
        if (!allowed)
        {
            // Forbidden adds the reason in brackets after the edge, so the text is searched for
            // and not compared whole.
            Assert.Contains(from + " -> " + to, Assert.Single(wrong));
        }
    }

    /// <summary>
    /// Matches the reader's names for top-level types only: FullName joins a nested type with "+",
    /// while the reader reports its outermost type.
    /// </summary>
    private static string Name(Type t) => t.FullName!;
}
