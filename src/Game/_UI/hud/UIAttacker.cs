/*
 * Keeps a short list of attackers and draws it as a column of cards. Attacks come in two ways: the
 * fired-at event, handled while the component is enabled, and a change of the player's
 * lastAttacker, polled in Update. Both end in RecordAttack, which adds or renews a row. Update
 * then drops expired rows and hands the rest to the cards by index, so row 0 is drawn by card 0.
 * Without a local player the rows are cleared and the cards hidden.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>
/// The cards of those attacking the captain: one per attacker (five at most, the oldest evicted),
/// shaking and glowing at each hit, kept while it aims at him and dropped 5 s after its last attack
/// or at its death. It owns the client's fired-at events, which the shots raise and the target frame
/// reads as well (one listener list per world).
/// </summary>
public sealed class UIAttacker : Behaviour
{
    public const float VisibleSeconds = 5;

    sealed class Row
    {
        public required Entity attacker;
        /// <summary>
        /// Decides expiry and eviction; renewed by attacks and also while the attacker aims at the
        /// player.
        /// </summary>
        public double lastAttackTime;
        /// <summary>
        /// Time of the last recorded attack, from which the card's shake and glow run. Aiming
        /// leaves it alone, so a card can stay up without pulsing.
        /// </summary>
        public double pulseTime;
    }

    static readonly WorldLocal<Action<Entity, Transform>?> projectileFiredAt = new();
    static readonly WorldLocal<Action<Entity, Transform>?> healingProjectileFiredAt = new();

    public UIAttackerCard? cardTemplate;
    public float cardSpacing = 8;
    public int maxAttackers = 5;
    readonly List<Row> rows = new();
    readonly List<UIAttackerCard> cards = new();
    /// <summary>
    /// The lastAttacker value already handled, so that polling it records a change once and not in
    /// every frame.
    /// </summary>
    Entity? seenLastAttacker;
    Vector2 firstCardPosition;
    bool subscribed;

    /// <summary>(caster, target transform): a shot that is no follower copy and heals nothing, or a finished instant attack.</summary>
    public static event Action<Entity, Transform>? OnProjectileFiredAt
    {
        add => projectileFiredAt.Value += value;
        remove => projectileFiredAt.Value -= value;
    }

    /// <summary>(caster, target transform): a healing shot that is no follower copy.</summary>
    public static event Action<Entity, Transform>? OnHealingProjectileFiredAt
    {
        add => healingProjectileFiredAt.Value += value;
        remove => healingProjectileFiredAt.Value -= value;
    }

    public static void RaiseProjectileFiredAt(Entity caster, Transform target) => projectileFiredAt.Value?.Invoke(caster, target);

    public static void RaiseHealingProjectileFiredAt(Entity caster, Transform target) => healingProjectileFiredAt.Value?.Invoke(caster, target);

    /// <summary>The attackers listed, oldest row first.</summary>
    public IReadOnlyList<Entity> Attackers => rows.Select(r => r.attacker).ToList();

    public IReadOnlyList<UIAttackerCard> Cards => cards;

    protected override void Start()
    {
        if (cardTemplate == null) return;
        // The resting place has to be read before the first Show, because the shake moves the
        // template itself. The template then serves as the first card.
        firstCardPosition = cardTemplate.RectTransform.AnchoredPosition;
        cards.Add(cardTemplate);
        cardTemplate.Hide();
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        subscribed = true;
        OnProjectileFiredAt += HandleProjectileFired;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        subscribed = false;
        OnProjectileFiredAt -= HandleProjectileFired;
    }

    public void HandleProjectileFired(Entity caster, Transform targetTransform)
    {
        if (Player.localPlayer is not { } player || targetTransform == null || caster == null || caster == player) return;
        // The shot may be aimed at a child transform of the ship, so the entity is looked up
        // through the parents.
        if (targetTransform.SceneObject.GetComponentInParent<Entity>() == player) RecordAttack(caster);
    }

    public void RecordAttack(Entity attacker)
    {
        var row = rows.Find(r => r.attacker == attacker);
        if (row == null)
        {
            // A new attacker at the limit replaces the row with the earliest lastAttackTime, not
            // the row added first. Known attackers returned above keep their place in the column.
            if (rows.Count >= maxAttackers) rows.Remove(OldestRow());
            row = new Row { attacker = attacker };
            rows.Add(row);
        }
        row.lastAttackTime = row.pulseTime = GameTime.Time;
    }

    Row OldestRow()
    {
        var oldest = rows[0];
        // The strict comparison lets the row nearer the front win a tie.
        foreach (var row in rows) if (row.lastAttackTime < oldest.lastAttackTime) oldest = row;
        return oldest;
    }

    protected override void Update()
    {
        if (Player.localPlayer is not { } player)
        {
            rows.Clear();
            seenLastAttacker = null;
        }
        else UpdateRows(player);
        ShowRows();
    }

    void UpdateRows(Player player)
    {
        var lastAttacker = player.GetComponent<Combat>()?.lastAttacker;
        if (lastAttacker != seenLastAttacker)
        {
            // Stored before the health check, so an attacker that is already dead is not tried
            // again each frame. Further hits by the same attacker don't change the value; those
            // rows are renewed by the fired-at event or by aiming.
            seenLastAttacker = lastAttacker;
            if (lastAttacker is { IsDestroyed: false, health.current: > 0 }) RecordAttack(lastAttacker);
        }
        var now = GameTime.Time;
        // Runs backwards because RemoveAt shifts the later rows, which have been visited by then.
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            var attacker = rows[i].attacker;
            if (attacker.IsDestroyed || attacker.health is not { current: > 0 })
            {
                rows.RemoveAt(i);
                continue;
            }
            // Aiming pushes the expiry forward: an attacker that hits at 100 s and keeps casting
            // until 103 s is dropped at 108 s.
            if (attacker.target == player && attacker.state is "CASTING" or "ATTACKING") rows[i].lastAttackTime = now;
            if (now >= rows[i].lastAttackTime + VisibleSeconds) rows.RemoveAt(i);
        }
    }

    void ShowRows()
    {
        if (cardTemplate == null) return;
        // Cards are added when needed and kept for reuse; the surplus is hidden below.
        while (cards.Count < rows.Count)
        {
            var copy = EngineObject.Instantiate(cardTemplate.SceneObject, cardTemplate.Transform.Parent);
            cards.Add(copy.GetComponent<UIAttackerCard>()!);
        }
        var step = cardTemplate.Height + cardSpacing;
        var now = GameTime.Time;
        for (var i = 0; i < cards.Count; i++)
        {
            // Row i sits i steps under the first card. When a row is removed, the later ones move
            // up and their cards are bound to other attackers.
            if (i < rows.Count) cards[i].Show(rows[i].attacker, firstCardPosition + new Vector2(0, -step * i), (float)(now - rows[i].pulseTime));
            else cards[i].Hide();
        }
    }
}
