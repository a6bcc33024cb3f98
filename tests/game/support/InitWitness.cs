namespace Foamride.Game.Tests.Support;

/// <summary>A system that only notes that its <c>OnInit</c> ran: put after a system to see that the state's activation got past it.</summary>
internal sealed class InitWitness : GameSystem, IIniting
{
    public int Inits { get; private set; }

    public void OnInit() => Inits++;
}
