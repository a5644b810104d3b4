namespace World;

// TODO: the stage events' owner completes this marker with its documentation; declared here so that the
// records that travel with stage events can offer it.
public interface IEventParam
{
}
