namespace Game.Ui;

/// <summary>
/// A panel that is showing exactly while its object is active. Showing activates the object at once;
/// hiding deactivates it when the hide has finished. With an animator holding states "Show" and
/// "Hide", an animated show or hide completes on the first frame after the state's length has passed.
/// Two cases finish differently, so that no callback is lost: a hide begun during the show animation
/// wins (the show neither completes nor calls back), and a panel left active in the hidden state is
/// switched off at the first hide and completes it at once, even when asked to animate.
/// </summary>
public class ShowHidable : MonoBehaviour, IShowHideable
{
    /// <summary>Raised when the panel's object is switched on or off, with the new active flag.</summary>
    public event Action<ShowHidable, bool>? ShowStateChanged;

    public static readonly int SHOW_HASH = Animator.StringToHash("Show");
    public static readonly int HIDE_HASH = Animator.StringToHash("Hide");

    public Animator? anim;
    [SerializeField] private ShowState currentShowState = ShowState.Hide;

    /// <summary>Whether the panel's own object is active (not whether its parents are).</summary>
    public bool Showing
    {
        get => gameObject.activeSelf;
        protected set
        {
            if (gameObject.activeSelf == value) return;
            gameObject.SetActive(value);
            ShowStateChanged?.Invoke(this, value);
        }
    }

    public ShowState CurrentShowState
    {
        get => currentShowState;
        protected set
        {
            if (value == currentShowState) return;
            if (value is ShowState.ShowAnimation or ShowState.Show && !Showing) Showing = true;
            else if (Showing && currentShowState is ShowState.HideAnimation or ShowState.Hide) Showing = false;
            currentShowState = value;
        }
    }

    public virtual void Show(bool animate, Action? completed)
    {
        if (Showing) throw new InvalidOperationException("Panel is already showing: " + gameObject.name);
        CurrentShowState = ShowState.ShowAnimation;
        if (animate && anim is not null)
        {
            anim.Play(SHOW_HASH);
            var state = anim.GetCurrentAnimatorStateInfo(0);
            var target = Time.time + state.length;
            LateCall.Create(gameObject).Call(() => Time.time > target, () =>
            {
                if (state.shortNameHash != SHOW_HASH) return;
                // A hide that began during the show wins: finishing the show now would switch the
                // panel off in the shown state, cutting its hide short and dropping the hide's callback.
                if (CurrentShowState != ShowState.ShowAnimation) return;
                CurrentShowState = ShowState.Show;
                completed?.Invoke();
            });
            return;
        }
        CurrentShowState = ShowState.Show;
        completed?.Invoke();
    }

    public virtual void Hide(bool animate, Action? completed)
    {
        if (!Showing) throw new InvalidOperationException();
        CurrentShowState = ShowState.HideAnimation;
        // An active panel still in the hidden state has just been switched off: there is nothing left
        // to animate, and a deferred call could not run on the inactive object, so the hide ends here.
        if (animate && anim is not null && Showing)
        {
            var now = Time.time;
            anim.Play(HIDE_HASH);
            var target = now + anim.GetCurrentAnimatorStateInfo(0).length;
            LateCall.Create(gameObject).Call(() => Time.time > target, () =>
            {
                CurrentShowState = ShowState.Hide;
                completed?.Invoke();
            });
            return;
        }
        CurrentShowState = ShowState.Hide;
        completed?.Invoke();
    }

    /// <summary>Hides with the animation and no callback; bound to close buttons.</summary>
    public void Exit() => Hide(true, null);
}
