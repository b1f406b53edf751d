using Vantorra.Engine.Randomness;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;

// Stand-ins for the foundation types that the level flow needs, reduced to what it calls. The foundation's own
// versions replace them: when those land, delete this file (duplicate definitions then point here).

namespace Vantorra.Core.Utility
{
    /// <summary>The scene's full-screen fade, driven through two static events.</summary>
    public class Fader : Component
    {
        public static Action<float, Action?>? fadeIn;
        public static Action<float, Action?>? fadeOut;

        private Routine? running;

        /// <summary>0 uncovered, 1 covered.</summary>
        public float alpha { get; private set; }

        public static void SafetyFadeIn(float duration, Action? onCompleted) => fadeIn?.Invoke(duration, onCompleted);
        public static void SafetyFadeOut(float duration, Action? onCompleted) => fadeOut?.Invoke(duration, onCompleted);

        protected override void OnEnable()
        {
            fadeIn += FadeIn;
            fadeOut += FadeOut;
        }

        protected override void OnDisable()
        {
            fadeIn -= FadeIn;
            fadeOut -= FadeOut;
        }

        public void FadeIn(float duration, Action? onCompleted)
        {
            StopRoutine(running);
            running = StartRoutine(fade(0f, 1f, duration, onCompleted));
        }

        public void FadeOut(float duration, Action? onCompleted)
        {
            StopRoutine(running);
            running = StartRoutine(fade(1f, 0f, duration, onCompleted));
        }

        private System.Collections.IEnumerator fade(float from, float to, float duration, Action? onCompleted)
        {
            alpha = from;
            if (duration > 0f)
                yield return new WaitForSecondsUnscaled(duration);
            alpha = to;
            running = null;
            onCompleted?.Invoke();
        }
    }
}
