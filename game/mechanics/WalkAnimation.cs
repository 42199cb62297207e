/*
 * Looks up the walker and animator once in Awake, then passes the walker's Speed01 to the animator
 * on each Update.
 */
using Responder.Engine;

namespace Responder.Game;

/// <summary>Feeds a character's animator with its walking speed ("Speed").</summary>
public sealed class WalkAnimation : Component
{
    private CharacterWalker? _walker;
    private Animator? _anim;

    public override void Awake()
    {
        _walker = GetComponent<CharacterWalker>();
        _anim = GetComponent<Animator>();
    }

    public override void Update()
    {
        // If either lookup found nothing, the frame is skipped without an error.
        if (_walker != null && _anim != null) _anim.SetFloat("Speed", _walker.Speed01);
    }
}
