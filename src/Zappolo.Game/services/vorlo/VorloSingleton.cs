using System;
using System.Collections;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The base of every service facade: a component that exists at most once per type, survives scene
    /// changes and is found or created on first use of <see cref="Instance"/>. The first facade of a
    /// type to wake is registered; any later one destroys its whole object.
    /// </summary>
    public abstract class VorloSingleton<T> : Behaviour where T : VorloSingleton<T>, new()
    {
        static T _instance;
        bool _isInitialized;
        Coroutine autoInitializeRoutine;

        static VorloSingleton() => VorloStatics.Register(() => _instance = null);

        /// <summary>The facade of this type: the registered one, the first active one in the loaded scenes, or a new one.</summary>
        public static T Instance
        {
            get
            {
                if (!_instance) _instance = Engine.current?.Find<T>();
                if (!_instance)
                {
                    string name = typeof(T).FullName;
                    Log.Warning("[VorloSingleton<" + name + ">] Call To Instance() creating a new " + name + " object");
                    _instance = new GameObject(name).AddComponent<T>();
                }
                return _instance;
            }
        }

        /// <summary>The registered facade, or null: never creates one (for readers that look every frame).</summary>
        public static T Existing => _instance ? _instance : null;

        /// <summary>This object is the registered facade of its type.</summary>
        public bool IsValidSingleton => _instance == this;

        public bool IsInitialized
        {
            get => _isInitialized;
            set => _isInitialized = value;
        }

        /// <summary>Registers this facade, or removes its object when one of its type is already registered. Overrides call this first.</summary>
        protected override void Awake()
        {
            if (_instance)
            {
                Log.Warning("[VorloSingleton] " + typeof(T).FullName + " was a duplicate singleton!");
                Destroy(gameObject);
                return;
            }
            DontDestroyOnLoad(gameObject);
            _instance = (T)this;
        }

        /// <summary>The service's own set-up; nothing here.</summary>
        public virtual void Initialize() { }

        /// <summary>
        /// The shared start-up: when the service's switch is on, logs its start-up line, gets the facade
        /// (creating it if no scene holds one) and starts its waiting routine. A facade's
        /// <c>BeginAutoInitialize</c> calls this with its switch, lines and readiness condition.
        /// </summary>
        protected static void BeginAutoInitialize(Func<VorloConfig, bool> autoInitializeSwitch, string startLine, string waitingLine, Func<bool> isReady)
        {
            if (autoInitializeSwitch == null) throw new ArgumentNullException(nameof(autoInitializeSwitch));
            VorloConfig config = VorloConfig.Instance;
            if (config == null || !autoInitializeSwitch(config)) return;
            if (startLine != null) Log.Info(startLine);
            Instance.StartWaiting(waitingLine, isReady);
        }

        /// <summary>
        /// Starts the waiting routine on this facade without looking at any switch (a facade's
        /// <c>AutoInitialize</c>): logs the waiting line, checks the condition once per frame and calls
        /// <see cref="Initialize"/> once it holds. A routine already waiting is replaced.
        /// </summary>
        protected void StartWaiting(string waitingLine, Func<bool> isReady)
        {
            if (isReady == null) throw new ArgumentNullException(nameof(isReady));
            if (autoInitializeRoutine != null && !autoInitializeRoutine.isDone) StopCoroutine(autoInitializeRoutine);
            autoInitializeRoutine = StartCoroutine(WaitThenInitialize(waitingLine, isReady));
        }

        IEnumerator WaitThenInitialize(string waitingLine, Func<bool> isReady)
        {
            if (waitingLine != null) Log.Info(waitingLine);
            while (!isReady()) yield return null;
            autoInitializeRoutine = null;
            Initialize();
        }

        /// <summary>The readiness condition of the services that wait for the player's GDPR answer.</summary>
        protected static bool IsGdprAnswered()
        {
            VorloConfig config = VorloConfig.Instance;
            return config != null && config.GDPRResponded;
        }

        /// <summary>The readiness condition of the services that need only the configuration.</summary>
        protected static bool HasConfiguration() => VorloConfig.Instance != null;
    }
}
