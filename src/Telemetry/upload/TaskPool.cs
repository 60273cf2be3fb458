namespace SaldriGames.Data;

public interface ITask
{
    bool IsDone { get; }
}

public interface ITaskAgent<T> where T : ITask
{
    T? Task { get; }
    Action<ITaskAgent<T>>? SuccessCallBack { get; set; }
    Action<ITaskAgent<T>>? FailCallBack { get; set; }
    void Start(T task);
    void Update();
    void Dispose();
    void Reset();
    void Init();
}

/// <summary>Agents and the tasks waiting for them: tasks start in arrival order as agents come free.</summary>
public sealed class TaskPool<T> where T : ITask
{
    private readonly Queue<ITaskAgent<T>> m_FreeAgents = new();
    private readonly List<ITaskAgent<T>> m_WorkingAgents = [];
    private readonly List<T> m_WaitingTasks = [];

    public int AgentCount => FreeAgentCount + UsingAgentCount;
    public int FreeAgentCount => m_FreeAgents.Count;
    public int UsingAgentCount => m_WorkingAgents.Count;
    public int WaitingTaskCount => m_WaitingTasks.Count;

    public void AddAgent(ITaskAgent<T> agent)
    {
        agent.Init();
        m_FreeAgents.Enqueue(agent);
    }

    public void AddTask(T task) => m_WaitingTasks.Add(task);

    public void UpdatePool()
    {
        UpdateWorkingTask();
        UpdateWaittingTask();
    }

    private void UpdateWorkingTask()
    {
        for (int i = 0; i < m_WorkingAgents.Count;)
        {
            var agent = m_WorkingAgents[i];
            agent.Update();
            if (agent.Task is { IsDone: true })
            {
                m_WorkingAgents.RemoveAt(i);
                agent.Reset();
                m_FreeAgents.Enqueue(agent);
            }
            else
            {
                i++;
            }
        }
    }

    private void UpdateWaittingTask()
    {
        while (m_WaitingTasks.Count > 0 && m_FreeAgents.Count > 0)
        {
            var agent = m_FreeAgents.Dequeue();
            var task = m_WaitingTasks[0];
            m_WaitingTasks.RemoveAt(0);
            agent.Start(task);
            m_WorkingAgents.Add(agent);
        }
    }
}
