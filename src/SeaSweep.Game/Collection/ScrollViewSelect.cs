namespace SeaSweep.Game.Collection;

/// <summary>A scroll view that starts on the first of its contents.</summary>
public sealed class ScrollViewSelect : Component
{
    // Found by the component itself unless the scene gives one.
    public ScrollRect? Scroll;
    public List<GameObject> ContentSizeFitters = new();

    protected override void Start()
    {
        Scroll ??= GetComponent<ScrollRect>();
        ChangeContents();
    }

    public void ChangeContents()
    {
        if (ContentSizeFitters.Count == 0 || Scroll == null) return;
        Scroll.Content?.GameObject.SetActive(false);
        Scroll.Content = ContentSizeFitters[0].Transform;
        ContentSizeFitters[0].SetActive(true);
    }
}
