namespace HazardRide.Game.Promo;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// Turns a promotion window into an entry of the level list: at most three slots (0, 1, 2), each
/// showing that promotable app of its own list. A slot stays out of the list until its window has
/// shown an app, then takes its place back.
/// </summary>
public class LevelsAdsHandler : Behaviour
{
    public ScrollRect? m_ScrollRect;
    public CrossPromoController m_ScrollViewAdd = null!;
    public int SiblingIndex;
    public int InhouseIndex = -1;

    public int GetIndex() => InhouseIndex;

    protected override void OnCreate()
    {
        var dispatcher = AddsCalling.Instance;
        if (dispatcher is not null && dispatcher.NoAdsPurchased())
        {
            Destroy(SceneObject);
            return;
        }
        SiblingIndex = Transform.GetSiblingIndex();
        if (InhouseIndex == -1)
        {
            int next = 1 + Scenes.FindAll<LevelsAdsHandler>().Select(h => h.InhouseIndex).DefaultIfEmpty(-1).Max();
            if (next >= 3)
            {
                Destroy(SceneObject);
                return;
            }
            InhouseIndex = next;
        }
        m_ScrollRect = GetComponentInParent<ScrollRect>();
        m_ScrollViewAdd = GetComponent<CrossPromoController>()!;
        m_ScrollViewAdd.PromoWindow.SetActive(false);
        Transform.DetachFromParent();
        StartRoutine(WaitForShow());
    }

    private IEnumerator<object?> WaitForShow()
    {
        yield return new WaitUntil(() => m_ScrollViewAdd.PromoWindow.ActiveInHierarchy || m_ScrollViewAdd.PromoWindow.ActiveSelf);
        var content = m_ScrollRect?.Content;
        if (content is null) yield break;
        Transform.SetParent(content.Transform, false);
        Transform.SetSiblingIndex(SiblingIndex);
        Transform.LocalScale = Vector3.one;
    }
}
