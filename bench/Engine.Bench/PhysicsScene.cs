using System.Numerics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Engine.Bench;

/// <summary>
/// A crowd for measuring the physics side: units on a grid 0.9 apart, each with an update hook and a circle trigger of
/// radius 0.5, so neighbours touch; three in five move back and forth every frame. Shared by the benchmark and the
/// allocation test.
/// </summary>
public static class PhysicsScene
{
    public const int UNITS = 500;

    /// <summary>Builds the crowd in the current runtime; returns its units.</summary>
    public static List<Wanderer> Build(int count = UNITS)
    {
        var wanderers = new List<Wanderer>(count);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Unit");
            go.Transform.Position2D = new Vector2(i % 25 * 0.9f, i / 25 * 0.9f);
            var circle = go.AddComponent<CircleCollider>();
            circle.Radius = 0.5f;
            circle.IsTrigger = true;
            var w = go.AddComponent<Wanderer>();
            w.Moving = i % 5 < 3;
            w.Phase = i;
            wanderers.Add(w);
        }

        return wanderers;
    }

    /// <summary>Moves back and forth along x when asked to, and counts the enters and exits it hears.</summary>
    public sealed class Wanderer : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        public bool Moving;
        public float Phase;
        public int Contacts;

        protected internal override void Update()
        {
            if (!Moving)
                return;
            Phase += Time.DeltaTime;
            var p = Transform.Position2D;
            Transform.Position2D = new Vector2(p.X + MathF.Sin(Phase * 3f) * 0.1f, p.Y);
        }

        void ITriggerEnterHandler.OnTriggerEnter(Collider other) => Contacts++;

        void ITriggerExitHandler.OnTriggerExit(Collider other) => Contacts--;
    }
}
