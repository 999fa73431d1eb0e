using Bombard.App;
using Bombard.Engine.Physics;

namespace Bombard.Gameplay;

/// <summary>
/// How one kind of block answers a hit. A block picks its reaction from its <see cref="EnemyControl.colliderType"/>
/// once, when it is created, and every way of being hit goes through it: a ball's contact, a shot entering its
/// trigger, another body landing on it, the push around a ball and a bomb's blast. What each reaction does is
/// kept on <see cref="EnemyControl"/> (<c>BoLiEffect</c>, <c>BoomEffect</c>, <c>OnExploder</c>, ...); this only
/// decides which of those a kind runs. The reactions hold no state, so one of each serves every block.
/// </summary>
internal class BlockReaction
{
    public static readonly BlockReaction Plain = new PlainReaction();
    public static readonly BlockReaction Glass = new GlassReaction();
    public static readonly BlockReaction Bomb = new BombReaction();
    public static readonly BlockReaction Stone = new StoneReaction();

    // A kind the game does not know (a bad number in a template) takes hits without any reaction of its own.
    private static readonly BlockReaction Inert = new();

    public static BlockReaction For(ColliderType kind) => kind switch
    {
        ColliderType.PuTong => Plain,
        ColliderType.BoLi => Glass,
        ColliderType.Boom => Bomb,
        ColliderType.Exploder => Stone,
        _ => Inert,
    };

    /// <summary>The block has just been created: glass gathers its prepared pieces.</summary>
    public virtual void Created(EnemyControl block) { }

    /// <summary>A ball struck the block (after the spark, vibration and impact every block shows).</summary>
    public virtual void BallContact(EnemyControl block, in Contact contact) { }

    /// <summary>Something that is not a ball struck the block.</summary>
    public virtual void BodyContact(EnemyControl block, in Contact contact) { }

    /// <summary>A shot entered the block's trigger.</summary>
    public virtual void BallTrigger(EnemyControl block) { }

    /// <summary>The block is within the push around a ball that touched something.</summary>
    public virtual void Pushed(EnemyControl block) { }

    /// <summary>The block is within reach of another bomb going off.</summary>
    public virtual void Blasted(EnemyControl block) { }

    /// <summary>Whether a hard hit shatters the block and passes on to the stones it touches.</summary>
    public virtual bool Shatters => false;

    private sealed class PlainReaction : BlockReaction
    {
        public override void BallContact(EnemyControl block, in Contact contact) => PlayFeedback.PlayEffect(block.putongMusicPath);
    }

    private sealed class GlassReaction : BlockReaction
    {
        public override void Created(EnemyControl block) => block.GatherPieces();

        public override void BallContact(EnemyControl block, in Contact contact) => block.BoLiEffect();

        public override void BallTrigger(EnemyControl block) => block.BoLiEffect();

        // Glass breaks at any touch of a blast, the ball's own push or a bomb's.
        public override void Pushed(EnemyControl block) => block.BoLiEffect();

        public override void Blasted(EnemyControl block) => block.BoLiEffect();
    }

    private sealed class BombReaction : BlockReaction
    {
        public override void BallContact(EnemyControl block, in Contact contact) => block.BoomEffect();

        public override void BallTrigger(EnemyControl block) => block.BoomEffect();

        // A bomb in reach goes off a moment later, so a row of them goes up one after the other.
        public override void Blasted(EnemyControl block) => block.ChainBlast();
    }

    private sealed class StoneReaction : BlockReaction
    {
        public override bool Shatters => true;

        public override void BallContact(EnemyControl block, in Contact contact)
        {
            // Only a straight, fast hit cracks stone; a glancing or slow one just knocks it.
            if (EnemyControl.ClosingSpeed(contact) >= EnemyControl.ShatterSpeed) block.OnExploder(contact);
            else PlayFeedback.PlayEffect(block.putongMusicPath);
        }

        public override void BodyContact(EnemyControl block, in Contact contact) => block.Crushed(contact);
    }
}
