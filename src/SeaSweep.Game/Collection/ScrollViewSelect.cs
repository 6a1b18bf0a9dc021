namespace SeaSweep.Game.Collection;

/// <summary>A scroll view that starts on the first of its contents.</summary>
public sealed class ScrollViewSelect : Component
{
    // Found by the component itself unless the scene gives one.
    public ScrollRect? scroll;
    public List<GameObject> contentSizeFitters = new();

    protected override void Start()
    {
        scroll ??= GetComponent<ScrollRect>();
        ChangeContents();
    }

    public void ChangeContents()
    {
        if (contentSizeFitters.Count == 0 || scroll == null) return;
        scroll.content?.gameObject.SetActive(false);
        scroll.content = contentSizeFitters[0].transform;
        contentSizeFitters[0].SetActive(true);
    }
}
