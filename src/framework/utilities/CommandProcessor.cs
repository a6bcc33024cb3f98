namespace Tarvel;

/// <summary>Runs commands and undoes them first in, first out: the earliest command still held is undone first.</summary>
public sealed class CommandProcessor
{
    private readonly Queue<ICommand> commands;

    /// <summary><paramref name="maxCount"/> only sizes the initial storage; nothing is ever dropped.</summary>
    public CommandProcessor(int maxCount) => commands = new Queue<ICommand>(maxCount);

    public void Process(ICommand command)
    {
        commands.Enqueue(command);
        command.Execute();
    }

    public void Undo()
    {
        if (commands.Count == 0) return;
        commands.Dequeue().Undo();
    }
}
