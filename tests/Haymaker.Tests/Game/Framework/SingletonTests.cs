/*
 * Pins down how a singleton's Instance is found: one living in the active scene is returned,
 * otherwise a node is made for it under the persistent SingletonParent, and after the scene has
 * quit nothing new is made. Each scene test starts with a new Scene, which becomes the active one
 * and makes instances of earlier scenes count no longer. Manager.CreateManager and the plain
 * Singleton base are checked at the end for contrast.
 */
using FrameWork;
using Haymaker.Engine;

// A singleton without a namespace, named by its bare class name.
internal sealed class PlainNamedSingleton : SingletonMono<PlainNamedSingleton> { }

namespace Haymaker.Tests.Game.Framework
{
    internal sealed class PlacedSingleton : SingletonMono<PlacedSingleton> { }
    /// <summary>
    /// First asked for after its scene has quit, so there is no earlier instance that could be
    /// returned.
    /// </summary>
    internal sealed class NeverMadeSingleton : SingletonMono<NeverMadeSingleton> { }
    internal sealed class QuitSingleton : SingletonMono<QuitSingleton> { }
    internal sealed class Worker : Component { }

    public class SingletonTests
    {
        [Fact]
        public void A_missing_singleton_is_made_under_the_persistent_holder_once()
        {
            var s = new Scene { ThrowExceptions = true };
            var bus = MessageCenter.Instance;
            var holder = s.Find("SingletonParent");
            Assert.NotNull(holder);
            Assert.True(holder!.Persistent);
            Assert.Same(holder, bus.Node.Parent);
            // The node is named by the type's full name, namespace included. PlainNamedSingleton
            // has no namespace, so its bare name is its full name.
            Assert.Equal("FrameWork.MessageCenter", bus.Node.Name);
            Assert.Same(bus, MessageCenter.Instance);

            var plain = PlainNamedSingleton.Instance;
            Assert.Equal("PlainNamedSingleton", plain.Node.Name);
            Assert.Same(holder, plain.Node.Parent); // one holder for all
            Assert.Single(s.RootNodes);
        }

        [Fact]
        public void A_singleton_placed_in_the_scene_is_found_and_stays_where_it_is()
        {
            var s = new Scene { ThrowExceptions = true };
            // Placed before the first access to Instance, so the lookup finds it and has no reason
            // to make another.
            var placed = new Node("Level").AddComponent<PlacedSingleton>();
            Assert.Same(placed, PlacedSingleton.Instance);
            Assert.Null(placed.Node.Parent);
            Assert.NotNull(s.Find("SingletonParent")); // the holder is made on every access anyway
        }

        [Fact]
        public void An_instance_of_an_earlier_scene_or_a_destroyed_one_is_replaced()
        {
            new Scene { ThrowExceptions = true };
            var first = MessageCenter.Instance;
            var s2 = new Scene { ThrowExceptions = true };
            var second = MessageCenter.Instance;
            Assert.NotSame(first, second);
            Assert.Same(s2, second.Scene);

            Node.Destroy(second.Node);
            // The node counts as destroyed only once the queue has run, so this has to come before
            // the next access.
            s2.ProcessDestroyQueue();
            var third = MessageCenter.Instance;
            Assert.NotSame(second, third);
            Assert.False(third.IsDestroyed);
        }

        [Fact]
        public void After_quitting_nothing_is_made_but_what_exists_is_returned()
        {
            var s = new Scene { ThrowExceptions = true };
            // Fetched before the quit on purpose: afterwards an existing instance is still
            // returned, but a missing one gives null.
            var existing = QuitSingleton.Instance;
            s.Quit();
            Assert.Same(existing, QuitSingleton.Instance);
            Assert.Null(NeverMadeSingleton.Instance);
            // Inactive nodes are searched as well, so a node that was made but switched off would
            // not slip through.
            Assert.Null(s.FindIncludingInactive(typeof(NeverMadeSingleton).FullName!));

            // The quit belonged to that scene; a new one makes singletons again.
            new Scene { ThrowExceptions = true };
            Assert.NotNull(QuitSingleton.Instance);
            Assert.NotSame(existing, QuitSingleton.Instance);
        }

        [Fact]
        public void CreateManager_makes_a_new_node_under_ManagerGame_on_every_call()
        {
            var s = new Scene { ThrowExceptions = true };
            var a = Manager.CreateManager<Worker>();
            var b = Manager.CreateManager<Worker>();
            Assert.NotSame(a, b);
            var holder = s.Find("ManagerGame")!;
            Assert.True(holder.Persistent);
            Assert.Equal(new[] { a.Node, b.Node }, holder.Children);
            // Managers are named by the short type name, without the namespace that SingletonMono
            // puts in its node names.
            Assert.Equal("Worker", a.Node.Name);
            Assert.Single(s.RootNodes, n => n.Name == "ManagerGame");
        }

        [Fact]
        public void Singleton_makes_one_plain_instance()
        {
            Assert.Same(PlainThing.Instance, PlainThing.Instance);
        }

        sealed class PlainThing : Singleton<PlainThing> { }
    }
}
