#nullable enable

namespace Responder.Game.Content;

/// <summary>Who a person is, which sets their clothes.</summary>
public enum PersonRole { Townsperson, FireFighter, Paramedic, Patient, TrappedPerson }
