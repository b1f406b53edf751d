using Vantorra.Engine.Randomness;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;

// Stand-ins for the foundation types that the level flow needs, reduced to what it calls. The foundation's own
// versions replace them: when those land, delete this file (duplicate definitions then point here).

namespace Vantorra.Core.Utility
{
    /// <summary>Base of a scene service that exists once: the first copy registers, a later copy destroys itself.</summary>
    public abstract class Singleton<T> : Component where T : Singleton<T>
    {
        private static T? s_Instance;

        public static T? instance
        {
            get => instanceExists ? s_Instance : null;
            protected set => s_Instance = value;
        }

        /// <summary>
        /// The instance is set and alive. A service left over from a runtime that has ended (a finished test) does
        /// not count.
        /// </summary>
        public static bool instanceExists => s_Instance is not null && EngineObject.IsAlive(s_Instance)
            && Vantorra.Engine.Runtime.HasCurrent && ReferenceEquals(s_Instance.GameObject.Runtime, Vantorra.Engine.Runtime.Current);

        protected override void Awake()
        {
            if (instanceExists)
            {
                EngineObject.Destroy(GameObject);
                return;
            }

            s_Instance = (T)this;
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(s_Instance, this))
                s_Instance = null;
        }
    }

    /// <summary>An authored float range with a random pick; both ends can be drawn.</summary>
    public sealed class MinMax
    {
        public float min { get; init; }
        public float max { get; init; }

        public MinMax()
        {
        }

        public MinMax(float a, float b)
        {
            min = a;
            max = b;
        }

        public float GetRandomValue() => GameRandom.Shared.Range(min, max);
    }

    /// <summary>An authored integer range with a random pick; the maximum is included.</summary>
    public sealed class IntMinMax
    {
        public int min { get; init; }
        public int max { get; init; }

        public IntMinMax()
        {
        }

        public IntMinMax(int a, int b)
        {
            min = a;
            max = b;
        }

        public int GetRandomValue() => GameRandom.Shared.Range(min, max + 1);
    }

    /// <summary>A non-negative amount with a change event.</summary>
    public class Currency
    {
        public int value { get; protected set; }

        public event Action? currencyChanged;

        public Currency(int value)
        {
            this.value = Math.Max(0, value);
        }

        public void AddValue(int increment)
        {
            if (increment == 0)
                return;
            value = Math.Max(0, value + increment);
            currencyChanged?.Invoke();
        }

        public void SetValue(int newValue)
        {
            value = Math.Max(0, newValue);
            currencyChanged?.Invoke();
        }

        public bool TryPurchase(int cost)
        {
            bool enough = value >= cost;
            if (cost != 0 && enough)
            {
                value = Math.Max(0, value - cost);
                currencyChanged?.Invoke();
            }

            return enough;
        }
    }

    /// <summary>The run's life points.</summary>
    public class Life
    {
        public int maxLife { get; protected set; }
        public int currentLife { get; protected set; }

        public Action? lifeChanged;

        public Life(int maxHealth, int startingLife)
        {
            maxLife = maxHealth;
            currentLife = startingLife;
        }

        public void AddLife(int increment)
        {
            currentLife = Math.Clamp(currentLife + increment, 0, Math.Max(0, maxLife));
            lifeChanged?.Invoke();
        }
    }

    /// <summary>The experience needed per player level; entry i leads from level i-1 to i.</summary>
    public sealed class XP_Table
    {
        public IReadOnlyList<int> requirement { get; init; } = new[] { 0 };
    }

    /// <summary>The player's level in a run over an experience table.</summary>
    public class Level
    {
        public int lv { get; protected set; }
        public int xp { get; protected set; }
        public XP_Table? xp_Table { get; private set; }

        public event Action? levelChanged;
        public event Action? xpChanged;

        public void Initalize(XP_Table table) => xp_Table = table;

        public int maxLv => xp_Table!.requirement.Count - 1;
        public bool isMaxLv => xp_Table!.requirement.Count == lv + 1;
        public int requirementXP => isMaxLv ? 0 : xp_Table!.requirement[lv + 1];

        public void AddXP(int increment, bool addBonus)
        {
            if (isMaxLv)
                return;
            int req = requirementXP;
            int total = xp + increment;
            if (total < req)
                xp += increment;
            else
            {
                xp = total;
                while (true)
                {
                    lv++;
                    levelChanged?.Invoke();
                    xp -= req;
                    req = requirementXP;
                    if (isMaxLv || xp < req)
                        break;
                }
            }

            if (xp < 0)
                xp = 0;
            xpChanged?.Invoke();
        }

        public void SetXP(int value) => xp = value;
        public void SetLevel(int value) => lv = value;
    }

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

namespace Vantorra.Data
{
    /// <summary>The game's shared formulas; only the enemy-health ratio so far.</summary>
    public static class EWData
    {
        /// <summary>The enemy health factor at a point of the run: the act counted from 1, the progress over the whole run.</summary>
        public static float GetMonsterHealthRatio(float difficultyConstant, float actConstant, int act, int progress)
        {
            if (progress == 0)
                return 1f;
            return (act - 1) * actConstant + MathF.Log10(progress) * ((progress + 1) * 0.4f * difficultyConstant) + 1f;
        }
    }
}
