/*
 * Checks Operations.Get, which looks up a method by type and name and returns an entry with a
 * caller for each argument kind. Each test picks the caller that fits the method and hands it the
 * component to run on. The methods append a line to the list held by Base, so the list shows which
 * method ran and with what argument.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Engine.Tests.Core;

/// Operations are called by name in every shape scenes wire them: private ones of a base class,
/// overrides, ones that return something, and each kind of argument.
public class OperationCallersTests
{
    class Base : Component
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Reflection on a derived type does not return the private methods of its base, so finding
        /// this one through Derived means searching the base as well.
        /// </summary>
        void Hidden() => calls.Add("Hidden");
        public virtual void Turn() => calls.Add("Base.Turn");
    }

    sealed class Derived : Base
    {
        public override void Turn() => calls.Add("Derived.Turn");
        /// <summary>
        /// This method and the next return a value that a caller without arguments has to accept;
        /// the line in calls shows that they ran.
        /// </summary>
        public bool Ready() { calls.Add("Ready"); return true; }
        public string Name() { calls.Add("Name"); return "n"; }
        public void Take(float v) => calls.Add($"float {v}");
        public void Count(int v) => calls.Add($"int {v}");
        public void Flag(bool v) => calls.Add($"bool {v}");
        public void Say(string v) => calls.Add($"string {v}");
        public void Aim(Vector2 v) => calls.Add($"Vector2 {v.X},{v.Y}");
        /// <summary>
        /// Null is written as "none", so a call that passed null can be told from a call that never
        /// came.
        /// </summary>
        public void Follow(SceneObject? v) => calls.Add($"object {v?.name ?? "none"}");
        public int Score(int v) { calls.Add($"Score {v}"); return v; }
    }

    [Theory]
    [InlineData(typeof(Derived), "Hidden", "Hidden")]
    [InlineData(typeof(Derived), "Turn", "Derived.Turn")]
    [InlineData(typeof(Base), "Turn", "Derived.Turn")]   // found on the base, still the override
    [InlineData(typeof(Derived), "Ready", "Ready")]
    [InlineData(typeof(Derived), "Name", "Name")]
    public void Operations_without_arguments_run_as_declared(Type on, string name, string expected)
    {
        using var w = TestWorld.New();
        // The instance is a Derived in every row, even where the lookup is made on Base, so the
        // caller must respect virtual dispatch.
        var c = w.CreateObject("o").AddComponent<Derived>();

        Operations.Get(on, name).none!(c);

        Assert.Equal(new[] { expected }, c.calls);
    }

    [Fact]
    public void Each_kind_of_argument_reaches_its_operation()
    {
        using var w = TestWorld.New();
        var target = w.CreateObject("target");
        var c = w.CreateObject("o").AddComponent<Derived>();

        Operations.Get(typeof(Derived), "Take").withFloat!(c, 1.5f);
        Operations.Get(typeof(Derived), "Count").withInt!(c, 3);
        Operations.Get(typeof(Derived), "Flag").withBool!(c, true);
        Operations.Get(typeof(Derived), "Say").withString!(c, "hi");
        Operations.Get(typeof(Derived), "Aim").withVector2!(c, new Vector2(1, 2));
        // Kept in a variable because it is called twice and its declared parameter type is checked
        // too.
        var follow = Operations.Get(typeof(Derived), "Follow");
        follow.withObject!(c, target);
        follow.withObject!(c, null);
        Operations.Get(typeof(Derived), "Score").withInt!(c, 7);

        Assert.Equal(typeof(SceneObject), follow.objectParameterType);
        Assert.Equal(new[] { "float 1.5", "int 3", "bool True", "string hi", "Vector2 1,2", "object target", "object none", "Score 7" }, c.calls);
    }
}
